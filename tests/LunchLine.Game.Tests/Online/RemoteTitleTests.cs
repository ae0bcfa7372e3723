/*
 * Plays one player's whole path through the title against a real server process part listening on
 * loopback: guest sign-in, nickname, restart, refused token, Google link and sign-out. Two
 * TitleBench runs share a device folder and a key-value store, so the second run acts as the same
 * device started again. The server keeps its own database file, and the client reaches it only
 * through RemoteTransport.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Services;
using LunchLine.Platform.SignIn;
using LunchLine.Server;

namespace LunchLine.Game.Tests.Online;

/// <summary>The way into the game against the real server on a loopback port, as `--backend URL` plays it.</summary>
public sealed class RemoteTitleTests
{
    [Fact]
    public async Task Guest_nickname_restart_google_link_and_a_refused_token_over_the_real_server()
    {
        var device = Directory.CreateTempSubdirectory("lunchline-remote-device-").FullName;
        var database = Path.Combine(Path.GetTempPath(), "lunchline-remote-" + Guid.NewGuid().ToString("N") + ".db");
        // The local identity provider signs tokens with a key kept for this device folder. Its
        // issuer and public key go into the server's settings below, so the server can verify the
        // tokens that the account chooser hands out.
        var google = LocalIdentityProvider.TrustedProviders(device, GameBench.GoogleClientId).Single(p => p.Name == SignInProviders.Google);
        var key = google.Keys[0];
        await using var server = ServerApp.Build(
        [
            "--urls=http://127.0.0.1:0", $"--Store:Path={database}", $"--Backend:AppId={GameBench.BenchAppId}", $"--Backend:SignatureKey={GameBench.BenchKey}",
            "--Backend:IdentityProviders:0:Name=google", $"--Backend:IdentityProviders:0:Issuers:0={google.Issuers[0]}",
            $"--Backend:IdentityProviders:0:Audiences:0={GameBench.GoogleClientId}", $"--Backend:IdentityProviders:0:Keys:0:Kid={key.Kid}",
            $"--Backend:IdentityProviders:0:Keys:0:N={key.N}", $"--Backend:IdentityProviders:0:Keys:0:E={key.E}",
            "--RateLimits:PerPlayerBurst=10000", "--RateLimits:PerAddressBurst=10000", "--Logging:LogLevel:Default=Warning",
        ]);
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        await server.StartAsync();
        var url = server.Urls.First();
        var store = new MemoryKeyValueStore();
        // Both the settings and the transport are replaced; the data folder stays, so the stored
        // sign-in survives between the two runs.
        Func<BackendConnection, BackendConnection> remote = c => c with
        {
            Settings = new BackendAppSettings { AppId = GameBench.BenchAppId, SignatureKey = GameBench.BenchKey, GoogleWebClientId = GameBench.GoogleClientId, ServerUrl = url },
            Transport = _ => new RemoteTransport(new Uri(url), GameBench.BenchAppId, GameBench.BenchKey),
        };
        try
        {
            using (var first = new TitleBench(device, store, remote))
            {
                first.SignInAsGuest();
                // The trailing "!" is refused, and the popup must be closed before the field and
                // button can be tapped again.
                first.ConfirmNickname("급식왕!");
                Assert.Equal(PlatformLogin.SpecialCharacterText, first.Message);
                first.Popups.CloseMessagePopup();
                first.ConfirmNickname("원격급식");
                Assert.False(first.Shown(TitleScene.NicknamePanelPath));
                Assert.True(ServerManager.Instance.UpdateUserData("Coin", 21, "Data"));
            }

            using var next = new TitleBench(device, store, remote);
            // Waiting for the loading popup to close matters: the coins are checked next, and they
            // arrive with the data load after the sign-in.
            Assert.True(next.WaitFor(() => next.MenusShown && ServerManager.isLogin && !next.Popups.loadingPopup!.ActiveSelf), "no automatic sign-in");
            Assert.Equal(21, UserDatas.Coin.Value);

            // The callback reports success, so the refusal has to come from the server's check of
            // the expired token.
            ServerManager.Instance.OngGoogleLoginCallBack(true, "", AccountTests.RefusedToken(device, "expired"));
            Assert.True(next.WaitFor(() => next.Popups.messagePopup!.ActiveSelf));
            Assert.Equal(ServerManager.TokenRefusedText, next.Message);
            next.Popups.CloseMessagePopup();

            next.Tap(TitleScene.SettingsButtonPath);
            next.Tap("Canvas/Stage/Settings/Frame/GoogleLinkRow/GoogleLink");
            AccountChooser.Instance.NewNameField!.Text = "Remote Kim";
            AccountChooser.Instance.AddAccount();
            AccountChooser.Instance.Choose(0);
            // Linking keeps the guest's progress: the nickname and the 21 coins saved in the first
            // run are still there.
            Assert.True(next.WaitFor(() => next.Shown("Canvas/Stage/Settings/Frame/LogoutRow") && !next.Popups.loadingPopup!.ActiveSelf));
            Assert.Equal("원격급식", UserDatas.ID.Value);
            Assert.Equal(21, UserDatas.Coin.Value);

            next.Tap("Canvas/Stage/Settings/Frame/LogoutRow/Logout");
            var loads = 0;
            // Subscribed after the tap, so only a scene load that follows the sign-out counts.
            next.Bench.Engine.Scenes.SceneLoaded += _ => loads++;
            Assert.True(next.WaitFor(() => loads > 0), "the sign-out did not return to the title");
            Assert.True(next.WaitFor(() => next.LoginPageShown));
            Assert.False(store.HasKey("ID"));
        }
        finally
        {
            // Both benches are disposed by now, as their scopes end inside the try block. The
            // server stops before its database files are deleted.
            await server.StopAsync();
            GameBench.DeleteFolder(device);
            LunchLine.Backend.Storage.SqliteStore.DeleteFiles(database);
        }
    }
}
