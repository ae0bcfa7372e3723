/*
 * Drives the settings panel by tapping it in the title scene and checks the shared state behind
 * it: mute flags, stored preferences, the selected locale and the login. Each test builds a
 * TitleBench, brings the title to the stage it needs with RunIntro or SignInReady, and opens the
 * panel before tapping a path under Panel. Signing in and logging out finish over later frames, so
 * those tests poll with WaitFor instead of asserting straight after the tap.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Game.Scenes;
using LunchLine.Game.Tests.Online;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Presentation;

public sealed class SettingsPanelTests
{
    private const string Panel = "Canvas/Stage/Settings/Frame/";

    [Fact]
    public void The_icons_follow_the_mute_flags_whoever_changes_them()
    {
        using var title = new TitleBench();
        title.Tap(TitleScene.SettingsButtonPath);
        var ui = title.Bench.Engine.FindObjectOfType<SettingUI>()!;
        Assert.Same(ui.effectOn, ui.effectImg!.Picture);
        Assert.Same(ui.bmgOn, ui.BGMImg!.Picture);

        // One tap has to reach three places: the shared flag, the icon, and the store, where the
        // flag is kept as the integer 1.
        title.Tap(Panel + "EffectRow/Effect");
        Assert.True(SoundManager.effectMuted.Value);
        Assert.Same(ui.effectOff, ui.effectImg.Picture);
        Assert.Equal(1, title.Bench.Store.GetInt("EffectMuted", 0));

        // Changed elsewhere while the panel is open: the icon still follows.
        SoundManager.Instance.SetBGMVolume(0f);
        // A music volume of 0 counts as muted, which turns the icon off. The tap below then finds
        // the flag set and clears it.
        Assert.Same(ui.bmgOff, ui.BGMImg.Picture);
        title.Tap(Panel + "BGMRow/BGM");
        Assert.False(SoundManager.bgmMuted.Value);
        Assert.Same(ui.bmgOn, ui.BGMImg.Picture);
    }

    [Fact]
    public void The_language_switch_changes_every_text_at_once_and_showing_the_panel_changes_nothing()
    {
        using var title = new TitleBench();
        title.RunIntro();
        var localization = title.Bench.Engine.Localization();
        var name = title.Bench.Engine.Find(TitleScene.NamePath)!.GetComponent<Label>()!;
        var guest = title.Bench.Engine.Find(TitleScene.GuestButtonPath + "/Label")!.GetComponent<Label>()!;

        title.Tap(TitleScene.SettingsButtonPath);
        Assert.Equal("ko", localization.SelectedLocale);
        var toggle = title.Bench.Engine.Find(Panel + "LanguageToggle")!.GetComponent<Toggle>()!;
        // Off stands for "ko" and on for "en", so the tap below switches to English.
        Assert.False(toggle.IsOn);

        title.Tap(Panel + "LanguageToggle");
        Assert.Equal("en", localization.SelectedLocale);
        Assert.Equal("en", title.Bench.Store.GetString(LocalizationSystem.SelectedLocaleKey, ""));
        // The name and guest labels were fetched before the panel was opened, so the same Label
        // objects must change their text in place, without the scene being loaded again.
        Assert.Equal("LunchLine", name.Text);
        Assert.Equal("Play as Guest", guest.Text);
        Assert.Equal("English", title.Bench.Engine.Find(Panel + "LanguageName")!.GetComponent<Label>()!.Text);

        // Chosen elsewhere while the panel was closed: showing it sets the switch and leaves the language alone.
        title.Tap(Panel + "Close");
        // The switch is still on from the English choice, so showing the panel has to turn it off.
        // If that counted as a tap by the player, it would change the locale, which the check for
        // "ko" below would catch.
        localization.SelectedLocale = "ko";
        title.Tap(TitleScene.SettingsButtonPath);
        Assert.False(toggle.IsOn);
        Assert.Equal("ko", localization.SelectedLocale);
        Assert.Equal("런치라인", name.Text);
    }

    [Fact]
    public void A_guest_links_google_from_the_panel_and_then_sees_the_log_out_button()
    {
        using var title = new TitleBench();
        title.SignInReady();
        // Saved while still a guest, these 33 coins show at the end that linking keeps the
        // player's data.
        Assert.True(ServerManager.Instance.UpdateUserData("Coin", 33, "Data"));
        title.Tap(TitleScene.SettingsButtonPath);
        Assert.True(title.Shown(Panel + "GoogleLinkRow"));
        Assert.False(title.Shown(Panel + "LogoutRow"));

        title.Tap(Panel + "GoogleLinkRow/GoogleLink");
        // The wait popup must be down while the account chooser is open; the test then answers the
        // chooser itself by adding an account and choosing it.
        Assert.False(title.Popups.waitPopup!.ActiveSelf);
        var chooser = AccountChooser.Instance;
        Assert.True(chooser.IsOpen);
        chooser.NewNameField!.Text = "Minji";
        chooser.AddAccount();
        chooser.Choose(0);

        Assert.True(title.WaitFor(() => title.Shown(Panel + "LogoutRow")));
        Assert.False(title.Shown(Panel + "GoogleLinkRow"));
        Assert.Equal("급식러", UserDatas.ID.Value);
        Assert.Equal(33, UserDatas.Coin.Value);
    }

    [Fact]
    public void A_google_sign_in_that_cannot_start_keeps_the_guest_look()
    {
        using var title = new TitleBench();
        title.SignInReady();
        ServerManager.Instance.googleWebClientId = "";
        title.Tap(TitleScene.SettingsButtonPath);

        // The outcome is asserted with no frames in between, so the failed start must be undone
        // within the tap itself: no wait popup left up, no chooser open, and the link row still in
        // place of the log-out row.
        title.Tap(Panel + "GoogleLinkRow/GoogleLink");

        Assert.False(title.Popups.waitPopup!.ActiveSelf);
        Assert.False(AccountChooser.Instance.IsOpen);
        Assert.True(title.Shown(Panel + "GoogleLinkRow"));
        Assert.False(title.Shown(Panel + "LogoutRow"));
    }

    [Fact]
    public void Logging_out_from_the_panel_ends_on_the_title_login_page()
    {
        using var title = new TitleBench();
        title.RunIntro();
        // Handing a token straight to the callback skips the chooser. The account is new to the
        // game, so the nickname panel comes next, and the loading popup must also be gone before
        // the nickname is confirmed.
        ServerManager.Instance.OngGoogleLoginCallBack(true, "", GoogleToken(title));
        Assert.True(title.WaitFor(() => title.Shown(TitleScene.NicknamePanelPath) && !title.Popups.loadingPopup!.ActiveSelf));
        title.ConfirmNickname("구글러");
        title.Tap(TitleScene.SettingsButtonPath);
        Assert.True(title.Shown(Panel + "LogoutRow"));

        title.Tap(Panel + "LogoutRow/Logout");

        // Logging out also clears the stored "ID" and closes the settings panel, not just the
        // login flag.
        Assert.True(title.WaitFor(() => title.LoginPageShown));
        Assert.False(ServerManager.isLogin);
        Assert.False(title.Bench.Store.HasKey("ID"));
        Assert.False(title.Shown("Canvas/Stage/Settings"));
    }

    /// <summary>
    /// Adds a Google account to the identity store in the bench's own data folder and returns a
    /// token issued for the bench's client ID. The store is closed again before the caller uses the
    /// token.
    /// </summary>
    private static string GoogleToken(TitleBench title)
    {
        using var local = Platform.SignIn.LocalIdentityProvider.Open(title.DataFolder);
        return local.IssueToken(local.AddAccount(Platform.SignIn.SignInProviders.Google, "Jun"), GameBench.GoogleClientId);
    }
}
