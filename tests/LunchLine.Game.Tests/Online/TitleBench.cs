using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Online;

/// <summary>
/// The real title scene over the embedded service, with the steps of a player at the title. Answers of the service
/// come from its own threads in real time, so waits for them step frames until they arrive (a few seconds at most).
/// </summary>
internal sealed class TitleBench : IDisposable
{
    private readonly bool _ownsFolder;

    /// <param name="dataFolder">The data folder of an earlier run (a restart on the same device); a fresh one when null.</param>
    /// <param name="connection">Changes to the embedded service's connection (a service that fails on purpose).</param>
    public TitleBench(string? dataFolder = null, IKeyValueStore? store = null, Func<BackendConnection, BackendConnection>? connection = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("lunchline-title-").FullName;
        var backend = TestBackend.Embedded(DataFolder, GameBench.BenchAppId, GameBench.BenchKey, GameBench.GoogleClientId);
        Bench = new GameBench(scene: TitleScene.Name, store: store, options: new AppOptions { Backend = connection is null ? backend : connection(backend) });
        Bench.Host.SetFocus(true);
    }

    public GameBench Bench { get; }

    /// <summary>The app's data folder of this run: the embedded service, the stored sign-in, the sign-in accounts.</summary>
    public string DataFolder { get; }

    public PopUpCanvas Popups => PopUpCanvas.Instance;

    public PlatformLogin Login => Bench.Engine.FindObjectOfType<PlatformLogin>()!;

    public bool Shown(string path) => Bench.Engine.Find(path) is { ActiveInHierarchy: true };

    public bool MenusShown => Shown(TitleScene.MenusPath);

    public bool LoginPageShown => Shown(TitleScene.GuestButtonPath);

    /// <summary>The text the message popup shows now.</summary>
    public string Message => Popups.messagePopup!.Find("Frame/Text")!.GetComponent<Label>()!.Text;

    public void Tap(string path) => Assert.True(Bench.Host.Tap(path), "the tap did not reach " + path);

    public bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Bench.Step();
            if (condition())
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Lets the intro run out: network found, title music, then the automatic login.</summary>
    public void RunIntro() => Assert.True(WaitFor(() => LoginPageShown || MenusShown), "the intro did not end in the login page or the menus");

    /// <summary>Taps the guest button and waits until the player is signed in.</summary>
    public void SignInAsGuest()
    {
        RunIntro();
        Tap(TitleScene.GuestButtonPath);
        // Signed in, and the data load (the stage chart comes last) has closed its loading popup.
        Assert.True(WaitFor(() => ServerManager.isLogin && MenusShown && !Popups.loadingPopup!.ActiveSelf), "the guest was not signed in");
    }

    /// <summary>Signs a new guest in and gives them a nickname, so the menus are free to tap.</summary>
    public void SignInReady()
    {
        SignInAsGuest();
        ConfirmNickname("급식러");
        Assert.False(Shown(TitleScene.NicknamePanelPath));
    }

    /// <summary>Types <paramref name="text"/> into the nickname field (replacing what is there) and taps confirm.</summary>
    public void ConfirmNickname(string text)
    {
        var field = Bench.Engine.Find(TitleScene.NicknameFieldPath)!.GetComponent<InputField>()!;
        field.Text = string.Empty;
        Tap(TitleScene.NicknameFieldPath);
        if (text.Length > 0)
            Bench.Host.TypeText(text);
        Tap(TitleScene.NicknameConfirmPath);
    }

    public void SelectLocale(string locale) => Bench.Engine.Localization().SelectedLocale = locale;

    public void Dispose()
    {
        Bench.Dispose();
        if (_ownsFolder)
            GameBench.DeleteFolder(DataFolder);
    }
}
