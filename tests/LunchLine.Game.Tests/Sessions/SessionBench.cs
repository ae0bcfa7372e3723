using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Progression;
using LunchLine.Game.Serving;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Sessions;

/// <summary>
/// A whole session on the headless host: the real game scene with its lobby, result and ranking, a guest signed in on
/// the real embedded backend in a temporary folder. Backend answers come from the service's own threads, so waits
/// for them step frames in real time (with a generous bound), while everything else runs on the fixed frame time.
/// </summary>
internal sealed class SessionBench : IDisposable
{
    public SessionBench(AppOptions? options = null, string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("lunchline-session-").FullName;
        _ownsFolder = folder is null;
        Bench = new GameBench(lobbyStarts: false, options: (options ?? new AppOptions()) with { Backend = options?.Backend ?? TestBackend.Embedded(Folder) });
    }

    public string Folder { get; }

    public GameBench Bench { get; }

    public ServerManager Gateway => ServerManager.Instance;

    public UpgradeUI Lobby => Bench.Lobby;

    public ResultPage Result => Bench.Engine.FindObjectOfType<ResultPage>()!;

    public RankUI Rank => Bench.Engine.FindObjectOfType<RankUI>()!;

    private readonly bool _ownsFolder;

    /// <summary>Signs a guest in through the gateway (behind the loading popup) and waits for the lobby to fill.</summary>
    public void SignInAndOpenLobby()
    {
        Bench.Step(2);
        Gateway.GuestLogin();
        Assert.True(WaitFor(() => ServerManager.isLogin && StageDatas.isLoaded), "the guest did not sign in");
        Assert.True(WaitFor(() => Lobby.upgradeUI!.ActiveInHierarchy && !Bench.Popups.waitPopup!.ActiveSelf), "the lobby did not open");
    }

    /// <summary>Steps frames until the condition holds, giving the backend's threads real time to answer.</summary>
    public bool WaitFor(Func<bool> condition, float maxFrames = 6000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < maxFrames && clock.Elapsed < TimeSpan.FromSeconds(30); frame++)
        {
            if (condition())
                return true;
            Bench.Step();
            if (frame % 20 == 19)
                Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Taps a button of the scene by its path under the game canvas's stage, as a finger would.</summary>
    public void Tap(string path)
    {
        var button = Bench.Engine.Find("GameCanvas/Stage/" + path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path);
        Assert.True(Bench.Host.Tap(button), "the tap did not reach " + path);
    }

    /// <summary>From the lobby: starts the game, serves <paramref name="perfect"/> perfect meals, and runs the clock out.</summary>
    public void PlayGame(int perfect)
    {
        Tap("Lobby/Content/StartGame");
        Bench.StartPlaying();
        for (var i = 0; i < perfect; i++)
            Bench.ServePerfect();
        // Past the magic-ladle alert to the bell, with nothing more served.
        Bench.Game.currentTime = 5.05f;
        Bench.RunUntil(() => Bench.Game.state == MainGame.MainGameState.timeOver, 20f);
    }

    /// <summary>The player's number column on the backend, read directly.</summary>
    public int Stored(string column) => Gateway.GetIntUserData(column);

    public void Dispose()
    {
        Bench.Dispose();
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a background thread is the temp cleaner's to remove.
        }
    }
}
