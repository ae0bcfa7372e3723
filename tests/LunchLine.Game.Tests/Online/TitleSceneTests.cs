/*
 * Plays the title scene as a player would, with taps, typed text and waits, and checks what is on
 * screen and what the gateway and store hold afterwards. TitleBench supplies the scene over an
 * embedded service; only the locale test starts the app by hand, on a GameBench. After an action
 * that goes to the service, a test waits for a visible result, since answers need real time and
 * stepped frames. Tests about a restart give two benches the same folder and store, and delete the
 * folder themselves.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;
using LunchLine.Platform.SignIn;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Online;

public sealed class TitleSceneTests
{
    [Fact]
    public void First_start_guest_sign_in_the_nickname_rules_in_order_then_the_menus()
    {
        using var title = new TitleBench();
        Assert.False(title.MenusShown);
        // The intro may end in the login page or in the menus. With no stored sign-in it has to be
        // the login page.
        title.RunIntro();
        Assert.True(title.LoginPageShown);
        Assert.False(title.MenusShown);
        Assert.Contains("TitleBGM", title.Bench.Sounds);
        Assert.True(title.Shown(TitleScene.NamePath));

        // Someone else already took "급식왕".
        TakeNickname("급식왕");
        // The name was taken while the login page was open, so this tap creates a second guest,
        // for whom the name is in use.
        title.Tap(TitleScene.GuestButtonPath);
        Assert.True(title.WaitFor(() => title.Shown(TitleScene.NicknamePanelPath)));
        Assert.True(title.MenusShown);
        Assert.False(title.LoginPageShown);
        Assert.Equal("Guest", UserDatas.ID.Value);

        (string Text, string Message)[] refusals =
        [
            ("씨발", "사용할 수 없는 ID 입니다."),
            ("급식왕!", "특수문자는 입력불가!"),
            ("", "8자 이하만 가능합니다."),
            ("가나다라마바사아자", "8자 이하만 가능합니다."),
            ("급식왕", "이미 사용중인 닉네임 입니다."),
        ];
        // The same panel goes through all the rules. "급식왕!" is refused for its mark before anyone
        // asks whether the name is taken, and "급식왕" itself is refused only by the service.
        foreach (var (text, message) in refusals)
        {
            title.ConfirmNickname(text);
            Assert.True(title.Popups.messagePopup!.ActiveSelf, "no message for " + text);
            Assert.Equal(message, title.Message);
            Assert.True(title.Shown(TitleScene.NicknamePanelPath));
            // The popup has to go before the next round, which taps the field and the confirm
            // button again.
            title.Popups.CloseMessagePopup();
        }
        title.ConfirmNickname("급식대장");
        Assert.False(title.Shown(TitleScene.NicknamePanelPath));
        Assert.Equal("급식대장", ServerManager.Instance.GetUserNickname());
        // The nickname is stored with the service, while the player value ID stays "Guest" in this
        // run.
        Assert.Equal("Guest", UserDatas.ID.Value);
        Assert.True(title.MenusShown);
        Assert.True(title.Shown(TitleScene.RankButtonPath));
    }

    [Fact]
    public void A_refusal_message_follows_the_language_switch()
    {
        using var title = new TitleBench();
        title.SignInAsGuest();
        title.ConfirmNickname("급식왕!");
        Assert.Equal("특수문자는 입력불가!", title.Message);
        title.SelectLocale("en");
        // The popup stays open during the switch, so its text must change in place and not just
        // the next time it opens.
        title.Bench.Step();
        Assert.Equal("Special characters are not allowed!", title.Message);
    }

    [Fact]
    public void The_next_start_signs_in_automatically_and_shows_the_menus_without_the_login_page()
    {
        // Folder and store together make up the device: the folder holds the service's data and
        // the stored sign-in, the store holds the account keys. A bench that is given a folder
        // does not delete it.
        var folder = Directory.CreateTempSubdirectory("lunchline-restart-").FullName;
        var store = new MemoryKeyValueStore();
        try
        {
            using (var first = new TitleBench(folder, store))
            {
                first.SignInAsGuest();
                first.ConfirmNickname("다시만나");
                Assert.True(ServerManager.Instance.UpdateUserData("Coin", 25, "Data"));
            }
            using var next = new TitleBench(folder, store);
            Assert.True(next.WaitFor(() => next.MenusShown));
            Assert.True(ServerManager.isLogin);
            Assert.False(next.LoginPageShown);
            Assert.False(next.Shown(TitleScene.NicknamePanelPath));
            // The value was written to the service in the first run and comes back through the
            // data load, not from memory.
            Assert.Equal(25, UserDatas.Coin.Value);
            Assert.Equal("Guest", store.GetString("ID", ""));
        }
        finally
        {
            GameBench.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Back_on_the_title_while_signed_in_the_menus_come_back_without_a_new_sign_in()
    {
        using var title = new TitleBench();
        title.SignInAsGuest();
        var logins = 0;
        // Subscribed after the guest sign-in, so the counter sees only a further login.
        ServerManager.OnLogin += () => logins++;

        title.Bench.Engine.Scenes.Load(TitleScene.Name);
        title.Bench.Step();
        // The reloaded title plays its intro again, so the menus are hidden at first even for a
        // signed-in player.
        Assert.False(title.MenusShown);
        Assert.True(title.WaitFor(() => title.MenusShown));
        Assert.Equal(0, logins);
        Assert.False(title.LoginPageShown);
    }

    [Fact]
    public void The_start_button_shows_the_ad_rings_the_bell_and_opens_the_game_behind_the_loading_popup()
    {
        using var title = new TitleBench();
        title.SignInReady();
        // The popup is closed and the sounds cleared so that what follows can only come from the
        // tap on the start button.
        title.Popups.CloseLoadingPopup();
        var sounds = title.Bench.Host.Audio;
        sounds.Clear();

        title.Tap(TitleScene.StartButtonPath);
        Assert.True(title.Popups.loadingPopup!.ActiveSelf);
        Assert.Contains(sounds.Events, e => e.Kind == AudioEventKind.Stop);
        // Sorting makes the comparison independent of which of the two sounds starts first.
        Assert.Equal(["Bell", "UIButton"], sounds.PlayedClips.Order());
        // The upgrade music follows the bell a second later (the game's own start may cancel it).
        Assert.NotNull(SoundManager.Instance.AfterPlayCo);
        // The popup covers the change of scene and must be closed once the game scene is active.
        title.Bench.RunUntil(() => title.Bench.Engine.Scenes.ActiveSceneName == MainGameScene.Name, 5f);
        Assert.False(title.Popups.loadingPopup.ActiveSelf);
    }

    [Fact]
    public void The_ranking_button_opens_the_ranking_over_the_menus_and_its_close_hides_it()
    {
        using var title = new TitleBench();
        title.SignInReady();
        title.Tap(TitleScene.RankButtonPath);
        var rank = title.Bench.Engine.FindObjectOfType<RankUI>()!;
        Assert.True(rank.rankUI!.ActiveSelf);
        Assert.False(title.Popups.ready!.ActiveSelf);
        // The scroller must offer one cell for each loaded entry, whatever their number.
        Assert.Equal(rank.contoller!._data.Count, rank.contoller.myScroller!.NumberOfCells);
        Assert.True(title.Bench.Host.Tap(rank.rankUI.Find("Close")!));
        Assert.False(rank.rankUI.ActiveSelf);
        Assert.Equal(TitleScene.Name, title.Bench.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// "fr" has no texts here and ends up with the Korean ones.
    /// </summary>
    [Theory]
    [InlineData("en", "Start Game", "LunchLine")]
    [InlineData("ko", "게임 시작", "런치라인")]
    [InlineData("fr", "게임 시작", "런치라인")]
    public void The_locale_option_chooses_the_language_of_the_texts(string locale, string startLabel, string name)
    {
        // The bench starts no scene itself, because the locale must be passed in the options of
        // the app's own start.
        using var bench = new GameBench(scene: TitleScene.Name, startScene: false);
        new LunchLineApp(bench.Engine, new AppOptions { Scene = TitleScene.Name, Locale = locale, Backend = TestBackend.Shared() }).Start();
        bench.Step();

        var label = bench.Engine.Find(TitleScene.StartButtonPath + "/Label")!.GetComponent<LunchLine.Platform.UI.Label>()!;
        Assert.Equal(startLabel, label.Text);
        Assert.Equal(name, bench.Engine.Find(TitleScene.NamePath)!.GetComponent<LunchLine.Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void Google_sign_in_from_the_login_page_through_the_account_chooser()
    {
        using var title = new TitleBench();
        title.RunIntro();
        var chooser = AccountChooser.Instance;

        title.Tap(TitleScene.GoogleButtonPath);
        Assert.True(chooser.IsOpen);
        Assert.False(title.Popups.waitPopup!.ActiveSelf);
        // The chooser takes the focus from the app as a system dialog does, and line by line the
        // sign-in continues only once the focus is back.
        Assert.False(title.Bench.Engine.Services.App.IsFocused);
        Assert.Empty(chooser.ShownAccounts);

        // Adding with an empty name must do nothing. The single account found after the second tap
        // confirms that this one created none.
        title.Tap("AccountChooser/Sheet/Frame/Add");
        Assert.True(chooser.IsOpen);
        title.Tap("AccountChooser/Sheet/Frame/NewName");
        title.Bench.Host.TypeText("Minji Park");
        title.Tap("AccountChooser/Sheet/Frame/Add");
        Assert.Equal("Minji Park", Assert.Single(chooser.ShownAccounts).DisplayName);
        title.Tap("AccountChooser/Sheet/Frame/Account0");

        Assert.False(chooser.IsOpen);
        Assert.True(title.Bench.Engine.Services.App.IsFocused);
        Assert.True(title.WaitFor(() => ServerManager.isLogin));
        Assert.True(title.WaitFor(() => title.Shown(TitleScene.NicknamePanelPath)));
        // Asks the service itself, which shows that the account was created as a Google one and
        // not as a guest.
        Assert.Equal("google", ServerManager.Client.Call(BackendRequest.GetUserInfo()).Json!["row"]!["subscriptionType"]!.ToString());
    }

    [Fact]
    public void Cancelling_the_chooser_leaves_the_login_page_as_it_was()
    {
        using var title = new TitleBench();
        title.RunIntro();
        title.Tap(TitleScene.AppleButtonPath);
        Assert.Equal(SignInProviders.Apple, AccountChooser.Instance.Provider);
        title.Tap("AccountChooser/Sheet/Frame/Cancel");
        // A few frames give a wrongly started sign-in the chance to show itself before the checks.
        title.Bench.Step(5);
        Assert.False(AccountChooser.Instance.IsOpen);
        Assert.False(ServerManager.isLogin);
        Assert.True(title.LoginPageShown);
    }

    [Theory]
    [MemberData(nameof(AccountTests.RefusedTokens), MemberType = typeof(AccountTests))]
    public void A_refused_token_tells_the_player(string kind)
    {
        using var title = new TitleBench();
        title.RunIntro();
        // Calls the callback directly with a success flag, so the only thing wrong is the token.
        // It is made from this bench's data folder, where the accounts of this run live.
        ServerManager.Instance.OngGoogleLoginCallBack(true, "", AccountTests.RefusedToken(title.DataFolder, kind));
        Assert.True(title.WaitFor(() => title.Popups.messagePopup!.ActiveSelf));
        Assert.Equal("계정을 확인할 수 없습니다. 다시 로그인해 주세요.", title.Message);
        Assert.False(ServerManager.isLogin);
        Assert.True(title.LoginPageShown);
    }

    [Fact]
    public void Sign_out_from_the_game_scene_ends_on_the_title_with_the_account_keys_removed()
    {
        using var title = new TitleBench();
        title.SignInReady();
        // A leftover key is planted so that the sign-out has something to remove besides ID.
        title.Bench.Store.SetString("GPGSToken", "old");
        title.Tap(TitleScene.StartButtonPath);
        title.Bench.RunUntil(() => title.Bench.Engine.Scenes.ActiveSceneName == MainGameScene.Name, 5f);

        ServerManager.Instance.LogOut();
        Assert.True(title.WaitFor(() => title.Bench.Engine.Scenes.ActiveSceneName == TitleScene.Name));

        Assert.False(title.Bench.Store.HasKey("ID"));
        Assert.False(title.Bench.Store.HasKey("GPGSToken"));
        Assert.Equal("", UserDatas.ID.Value);
        // With the keys gone, the intro has no account to sign in with and must stop at the login
        // page.
        title.RunIntro();
        Assert.True(title.LoginPageShown);
        Assert.False(title.MenusShown);
    }

    [Fact]
    public void No_network_at_launch_shows_the_error_popup_and_a_retry_once_the_server_answers_signs_in()
    {
        var folder = Directory.CreateTempSubdirectory("lunchline-outage-").FullName;
        var store = new MemoryKeyValueStore();
        try
        {
            // Leaves a stored sign-in behind, so that the second run could sign in by itself if it
            // had a connection.
            using (var first = new TitleBench(folder, store))
                first.SignInAsGuest();

            OutageTransport? transport = null;
            using var title = new TitleBench(folder, store, c => c with
            {
                ClientFactory = cc =>
                {
                    // The switch wraps the connection's own transport, so once it is up again the
                    // real service answers with the data of the first run. The variable is kept to
                    // flip the switch later.
                    transport = new OutageTransport(cc.Transport!(cc.Folder)) { Down = true };
                    return new BackendClient(transport, new BackendClientOptions { DataFolder = cc.Folder });
                },
            });
            title.Bench.Step(3);
            Assert.True(title.Popups.errorPopup!.ActiveSelf);
            // Time passes without the intro moving on: neither the game's name nor the menus may
            // appear while the service is out of reach.
            title.Bench.RunSeconds(2f);
            Assert.False(title.MenusShown);
            Assert.False(title.Shown(TitleScene.NamePath));

            // A retry during the outage leaves the player with the error popup, so they can try
            // again.
            title.Tap("PopUpCanvas/Stage/error/Frame/Button_btn_yes");
            Assert.True(title.Popups.errorPopup.ActiveSelf);

            transport!.Down = false;
            title.Tap("PopUpCanvas/Stage/error/Frame/Button_btn_yes");
            Assert.False(title.Popups.errorPopup.ActiveSelf);
            // The retry has to do the whole start: initialise the backend, resume the intro and
            // sign in with the stored account.
            Assert.True(title.WaitFor(() => ServerManager.isLogin && title.MenusShown));
            Assert.True(ServerManager.isBackendInited);
            Assert.True(title.Shown(TitleScene.NamePath));
        }
        finally
        {
            GameBench.DeleteFolder(folder);
        }
    }

    /// <summary>Another player of the same service takes <paramref name="nickname"/>; the next guest login is a new guest.</summary>
    private static void TakeNickname(string nickname)
    {
        // These calls go straight to the client and wait for each answer. They pass by the
        // gateway's own login methods, so the title stays on its login page. The order matters: a
        // nickname needs a signed-in player, and the guest is forgotten last.
        var client = ServerManager.Client;
        Assert.True(client.Call(BackendRequest.GuestLogin()).IsSuccess);
        Assert.True(client.Call(BackendRequest.CreateNickname(nickname)).IsSuccess);
        Assert.True(client.Call(BackendRequest.Logout()).IsSuccess);
        client.DeleteGuestInfo();
    }
}
