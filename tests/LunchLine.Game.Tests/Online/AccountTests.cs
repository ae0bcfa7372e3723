/*
 * Checks how the game signs players in and out: guest, federated and custom-id logins, the
 * automatic login at start, sign-out and nicknames. Each test builds a GatewayFixture, acts
 * through its Gateway, then runs frames or waits with WaitForAnswer until the answer has come in.
 * Results are read from the static ServerManager and UserDatas, the device's key-value store and
 * the client, so a test often compares what the game believes with what the service accepts. Two
 * tests script the service's replies and one switches an outage off; RefusedToken builds the bad
 * tokens for the refusal test.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;
using LunchLine.Platform.SignIn;

namespace LunchLine.Game.Tests.Online;

public sealed class AccountTests
{
    /// <summary>
    /// A 401 is retried up to ServerManager.GuestLoginTries and then costs the device its guest id.
    /// The other codes fail once and keep the id, because forgetting it during an outage would cut
    /// the player off from that guest's data.
    /// </summary>
    [Theory]
    [InlineData("401", true, ServerManager.GuestLoginTries)]
    [InlineData("503", false, 1)]
    [InlineData("408", false, 1)]
    [InlineData("500", false, 1)]
    public void A_failed_guest_login_forgets_the_guest_only_when_the_service_refuses_the_identity(string status, bool forgotten, int tries)
    {
        ScriptedTransport? transport = null;
        using var run = new GatewayFixture(c =>
        {
            // Written before the client is built over the same folder, so the client has a guest
            // identity that it can lose.
            File.WriteAllText(Path.Combine(c.DataFolder, "backend-guest.json"), """{"guestId":"the-guest-of-last-week"}""");
            transport = new ScriptedTransport((op, _) => op == Operations.GuestLogin ? BackendResult.Fail(status, "no") : BackendResult.Ok());
            return new BackendClient(transport, new BackendClientOptions { DataFolder = c.DataFolder });
        });
        run.Host.Engine.Services.Store.SetString("ID", "Guest");
        var failures = 0;

        // The failure callback runs once per try, not once per login, which is why its count is
        // compared with tries.
        run.Gateway.AGuestLogin(() => throw new InvalidOperationException("signed in"), () => failures++);
        Assert.True(run.WaitForAnswer(() => failures == tries));
        // The wait above ends as soon as the expected count is reached. These extra frames give a
        // surplus retry the chance to show up in the exact counts below.
        run.Host.Step(30);

        Assert.Equal(tries, failures);
        Assert.Equal(tries, transport!.Operations.Count(op => op == Operations.GuestLogin));
        // GetGuestId returning null is what shows that the identity is gone.
        Assert.Equal(forgotten, run.Client.GetGuestId() is null);
    }

    [Fact]
    public void A_guest_login_that_fails_empties_the_id_and_shows_the_login_page()
    {
        using var run = new GatewayFixture(c => ScriptedTransport.Client(c, (op, _) =>
            op == Operations.GuestLogin ? BackendResult.Fail("503", "down") : BackendResult.Ok()));
        // The stored key and the value in memory both start filled, so the empty id and the
        // missing key below can only come from the failed login.
        run.Host.Engine.Services.Store.SetString("ID", "Guest");
        UserDatas.ID.Value = "Guest";
        var logouts = 0;
        ServerManager.OnLogout += () => logouts++;

        run.Gateway.GuestLogin();
        Assert.True(run.WaitForAnswer(() => logouts == 1));

        Assert.Equal("", UserDatas.ID.Value);
        Assert.False(run.Host.Engine.Services.Store.HasKey("ID"));
        Assert.False(ServerManager.isLogin);
    }

    [Fact]
    public void No_network_at_launch_then_a_retry_once_the_server_answers_signs_in()
    {
        // Kept outside the factory so that the test can switch the outage off after the client has
        // started without a service.
        OutageTransport? transport = null;
        using var run = new GatewayFixture(c =>
        {
            transport = GatewayFixture.EmbeddedWithOutage(c, down: true);
            return new BackendClient(transport, new BackendClientOptions { DataFolder = c.DataFolder });
        });
        Assert.False(ServerManager.isBackendInited);
        Assert.False(run.Gateway.CheckNetworkConnected());

        // The service has to be back before the retry, since the retry connects within its own
        // call: the asserts after it run no frame.
        transport!.Down = false;
        var logins = 0;
        // Subscribed before the retry, so a login raised by the retry itself would be counted too.
        ServerManager.OnLogin += () => logins++;
        PopUpCanvas.Instance.RetryConnectBackend();

        Assert.True(ServerManager.isBackendInited);
        Assert.True(run.Gateway.CheckNetworkConnected());
        // The automatic login of the retry finds no stored sign-in; the guest button then signs in.
        run.Gateway.GuestLogin();
        Assert.True(run.WaitForAnswer(() => logins == 1));
        Assert.True(ServerManager.isLogin);
        Assert.Equal("Guest", UserDatas.ID.Value);
    }

    [Fact]
    public void The_next_start_signs_in_automatically_with_the_stored_sign_in()
    {
        string folder;
        // The inner block disposes the first run before the second opens the folder; keepFolder
        // leaves the files in place for it.
        using (var first = new GatewayFixture(keepFolder: true))
        {
            first.SignInGuest();
            first.Gateway.SetUserInfo();
            Assert.True(first.Gateway.UpdateUserData("Coin", 12, "Data"));
            folder = first.Folder;
        }
        // A fresh run over the first run's folder: only what the device kept can sign it in.
        using var next = new GatewayFixture(folder: folder);
        var logins = 0;
        ServerManager.OnLogin += () => logins++;

        // The login completes inside this call, so the asserts follow without a frame or a wait.
        next.Gateway.AutoLogin();

        Assert.Equal(1, logins);
        Assert.True(ServerManager.isLogin);
        Assert.Equal("Guest", UserDatas.ID.Value);
        Assert.Equal(12, UserDatas.Coin.Value);
    }

    [Fact]
    public void Sign_out_empties_the_id_and_the_account_keys_and_keeps_the_rest()
    {
        using var run = new GatewayFixture();
        var store = run.Host.Engine.Services.Store;
        run.SignInGuest();
        run.Gateway.SetUserInfo();
        UserDatas.Coin.Value = 40;
        // One account key that must go, then two settings and a tutorial mark that must survive
        // the sign-out.
        store.SetString("GPGSToken", "left by an older build");
        store.SetInt("EffectMuted", 1);
        store.SetInt("tutorial1", 1);
        store.SetString("selected-locale", "en");
        var titles = 0;
        run.Host.Engine.Scenes.SceneLoaded += s => titles += s == "Title" ? 1 : 0;

        // The login flag drops within the call, while the Title scene loads only once the
        // service's confirmation is delivered, hence the wait after the first assert.
        run.Gateway.LogOut();
        Assert.False(ServerManager.isLogin);
        Assert.True(run.WaitForAnswer(() => titles == 1));

        Assert.Equal("", UserDatas.ID.Value);
        Assert.False(store.HasKey("ID"));
        Assert.False(store.HasKey("GPGSToken"));
        Assert.Equal(40, UserDatas.Coin.Value);
        Assert.Equal(1, store.GetInt("EffectMuted", 0));
        Assert.Equal(1, store.GetInt("tutorial1", 0));
        Assert.Equal("en", store.GetString("selected-locale", ""));
        Assert.False(run.Client.IsSignedIn);
    }

    [Fact]
    public void A_sign_in_made_before_the_sign_out_is_confirmed_stays_signed_in()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();
        run.Gateway.SetUserInfo();
        var titles = 0;
        run.Host.Engine.Scenes.SceneLoaded += s => titles += s == "Title" ? 1 : 0;

        run.Gateway.LogOut();
        // Back in at once, before the frame poll delivers the service's confirmation of the sign-out.
        Assert.True(run.Client.Call(BackendRequest.GuestLogin()).IsSuccess);
        // The sign-in above went straight to the client, so the gateway's side is brought up to
        // date by hand.
        run.Gateway.SetUserInfo();
        // Sleeping without stepping lets the confirmation arrive in real time, and the frames
        // after it deliver it. Without the pause the test could end before the late confirmation
        // had a chance to do harm.
        Thread.Sleep(200);
        run.Host.Step(5);

        Assert.Equal(0, titles);
        Assert.True(ServerManager.isLogin);
        Assert.True(run.Client.IsSignedIn);
        // A request that needs the session shows that the service still honours it, not just that
        // the local flags say so.
        Assert.True(run.Client.Call(BackendRequest.GetMyRows("Data")).IsSuccess);
    }

    [Fact]
    public void A_guest_linking_a_new_google_account_keeps_the_data_and_an_existing_one_switches_to_it()
    {
        using var run = new GatewayFixture();
        // Opened over the run's own folder so that its tokens are accepted; a provider opened over
        // another folder signs tokens that are refused, as RefusedToken uses.
        using var google = LocalIdentityProvider.Open(run.Folder);
        var known = google.AddAccount(SignInProviders.Google, "Known Player");
        var fresh = google.AddAccount(SignInProviders.Google, "Fresh Player");

        // An existing Google account with 7 coins.
        run.Gateway.FedeLogin(google.IssueToken(known, GatewayFixture.GoogleClientId), FederationType.Google);
        Assert.True(run.WaitForAnswer(() => ServerManager.isLogin));
        Assert.True(run.Gateway.UpdateUserData("Coin", 7, "Data"));
        run.Gateway.Logout();

        // A guest with 30 coins links a Google account that has none yet: the guest's data goes with it.
        run.SignInGuest();
        run.Gateway.SetUserInfo();
        Assert.Equal("Guest", UserDatas.ID.Value);
        Assert.True(run.Gateway.UpdateUserData("Coin", 30, "Data"));
        run.Gateway.FedeLogin(google.IssueToken(fresh, GatewayFixture.GoogleClientId), FederationType.Google);
        // The id stops being "Guest" once the link is done, and the 30 coins must still be there.
        Assert.True(run.WaitForAnswer(() => UserDatas.ID.Value != "Guest"));
        Assert.Equal(30, UserDatas.Coin.Value);
        Assert.Equal("google", run.Client.Call(BackendRequest.GetUserInfo()).Json!["row"]!["subscriptionType"]!.ToString());

        // Another guest links the existing account: that account's data is loaded instead.
        run.Gateway.Logout();
        // Without this the next guest login would reuse the stored guest, which now belongs to the
        // linked Google account.
        run.Client.DeleteGuestInfo();
        run.SignInGuest();
        run.Gateway.SetUserInfo();
        // 99 differs from the 7 stored for the known account, so reading 7 afterwards proves that
        // the account's row replaced the guest's.
        Assert.True(run.Gateway.UpdateUserData("Coin", 99, "Data"));
        run.Gateway.FedeLogin(google.IssueToken(known, GatewayFixture.GoogleClientId), FederationType.Google);
        Assert.True(run.WaitForAnswer(() => UserDatas.Coin.Value == 7));
    }

    /// <summary>
    /// The names must match the cases in RefusedToken; a misspelt one falls into its default and
    /// silently tests a malformed token instead.
    /// </summary>
    public static TheoryData<string> RefusedTokens => new() { "foreign key", "wrong audience", "expired", "not a token" };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public void A_forged_or_expired_token_signs_nobody_in(string kind)
    {
        using var run = new GatewayFixture();
        var token = RefusedToken(run.Folder, kind);
        var logins = 0;
        ServerManager.OnLogin += () => logins++;

        run.Gateway.FedeLogin(token, FederationType.Google);
        // There is no success to wait for, so a fixed number of frames gives a wrongly accepted
        // login time to appear.
        run.Host.Step(5);

        Assert.Equal(0, logins);
        Assert.False(ServerManager.isLogin);
        Assert.False(run.Client.IsSignedIn);
    }

    /// <summary>
    /// Builds a token that differs from a good one in a single respect, apart from the default,
    /// which is no issued token at all. The account is added in the given folder first, so a
    /// refusal is not due to an unknown player.
    /// </summary>
    internal static string RefusedToken(string folder, string kind)
    {
        using var local = LocalIdentityProvider.Open(folder);
        var account = local.AddAccount(SignInProviders.Google, "Mallory");
        switch (kind)
        {
            case "foreign key":
                // The same account and audience, but issued by a provider with a folder of its
                // own, so the signature does not match.
                var elsewhere = Directory.CreateTempSubdirectory("lunchline-foreign-").FullName;
                using (var foreign = LocalIdentityProvider.Open(elsewhere))
                    return foreign.IssueToken(account, GatewayFixture.GoogleClientId);
            case "wrong audience":
                return local.IssueToken(account, "someone-elses-app.apps.local");
            case "expired":
                // The provider's clock stands two hours back, so the token is already past its
                // lifetime when it is presented.
                using (var past = LocalIdentityProvider.Open(folder, new FixedTime(DateTimeOffset.UtcNow.AddHours(-2))))
                    return past.IssueToken(account, GatewayFixture.GoogleClientId);
            default:
                return "eyJhbGciOiJub25lIn0.e30.";
        }
    }

    [Fact]
    public void A_federated_login_waits_for_the_focus_to_come_back()
    {
        using var run = new GatewayFixture();
        using var google = LocalIdentityProvider.Open(run.Folder);
        var token = google.IssueToken(google.AddAccount(SignInProviders.Google, "Jin"), GatewayFixture.GoogleClientId);
        // Focus is taken away before the login, and the ten frames below must leave it pending.
        run.Host.SetFocus(false);

        run.Gateway.FedeLogin(token, FederationType.Google);
        run.Host.Step(10);
        Assert.False(ServerManager.isLogin);

        run.Host.SetFocus(true);
        Assert.True(run.WaitForAnswer(() => ServerManager.isLogin));
        // A federated account without a nickname has no id until the nickname is made.
        Assert.Equal("", UserDatas.ID.Value);
    }

    [Fact]
    public void Custom_id_sign_up_and_login_take_in_the_id_and_keep_the_password_off_the_device()
    {
        using var run = new GatewayFixture();
        var signedUp = false;
        run.Gateway.ACustomSignUp("lunch.tester", "pw-1234", () => signedUp = true, () => throw new InvalidOperationException("sign-up failed"));
        // The account has to exist before the login below, so the sign-up is waited for first.
        Assert.True(run.WaitForAnswer(() => signedUp));

        var loggedIn = false;
        run.Gateway.ACustomLogin("lunch.tester", "pw-1234", () => loggedIn = true, () => throw new InvalidOperationException("login failed"));
        Assert.True(run.WaitForAnswer(() => loggedIn));

        var store = run.Host.Engine.Services.Store;
        Assert.True(ServerManager.isLogin);
        Assert.Equal("lunch.tester", UserDatas.ID.Value);
        // The password stays in memory for the session; the store receives only the login mark and
        // the id.
        Assert.Equal("pw-1234", UserDatas.PW.Value);
        Assert.Equal(1, store.GetInt("isLogin", 0));
        Assert.Equal("lunch.tester", store.GetString("ID", ""));
        // Reads the files directly in the folder as text, leaving out the database and its side
        // files, which are not the device's own records.
        Assert.DoesNotContain(Directory.EnumerateFiles(run.Folder), f => !f.EndsWith(".db", StringComparison.Ordinal) && !f.Contains(".db-", StringComparison.Ordinal) && File.ReadAllText(f).Contains("pw-1234", StringComparison.Ordinal));

        var failed = 0;
        // An empty id and a wrong password must each report failure exactly once, giving two.
        run.Gateway.ACustomLogin("", "pw", null, () => failed++);
        run.Gateway.CustomLogin("lunch.tester", "wrong", null, () => failed++);
        Assert.True(run.WaitForAnswer(() => failed == 2));
    }

    [Fact]
    public void A_nickname_is_created_once_and_counts_as_taken_for_the_next_player()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();
        Assert.Equal("", run.Gateway.GetUserNickname());
        // True means the name is free, despite the method's name; the same call returns false at
        // the end, once the name is taken.
        Assert.True(run.Gateway.CheckNicknameDuplication("급식왕"));

        run.Gateway.CreateNickname("급식왕");

        Assert.Equal("급식왕", run.Gateway.GetUserNickname());
        Assert.Equal("Guest", UserDatas.ID.Value);
        run.Gateway.Logout();
        // Drops the stored guest so that the next sign-in is a different player and not the owner
        // of the nickname.
        run.Client.DeleteGuestInfo();
        run.SignInGuest();
        Assert.False(run.Gateway.CheckNicknameDuplication("급식왕"));
    }

    [Fact]
    public void Housekeeping_calls_on_the_send_queue_answer_in_its_poll()
    {
        using var run = new GatewayFixture();
        run.SignInGuest();
        run.Client.SendQueue.Start();
        // Cleared first, so that a true seen below comes from the refresh.
        run.Gateway.isSuccess = false;

        run.Gateway.ARefreshAccessToken();
        Assert.True(run.WaitForAnswer(() =>
        {
            // The answer is handed over only when the queue is polled, so the wait condition polls
            // it on every check.
            run.Client.SendQueue.Poll();
            return run.Gateway.isSuccess;
        }));
        Assert.True(run.Gateway.bro!.IsSuccess);
        run.Gateway.PutDeviceToken();
        Assert.True(run.Client.Call(BackendRequest.DeleteDeviceToken()).IsSuccess);
    }

    /// <summary>
    /// A clock that stands still at the given moment, used to issue tokens in the past.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
