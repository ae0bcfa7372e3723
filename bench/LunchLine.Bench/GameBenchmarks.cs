using BenchmarkDotNet.Attributes;
using LunchLine.Backend;
using LunchLine.Game;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;

namespace LunchLine.Bench;

/// <summary>
/// The serving game headless at 60 frames per second with the autoplay bot tapping the real buttons: one whole
/// 60-second game, and frames of a running game (the steady state of play, games following one another).
/// Drawing is off: this is the cost of the game's logic per frame.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    public const int FramesPerInvoke = 600;
    private static readonly ContentResources Content = new(ContentRoot.Find(), cue => new AudioClip(cue, new float[64], 8000, 1));

    // The game reaches the embedded service as on a player's machine.
    private static readonly BackendConnection EmbeddedBackend = new()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "lunchline-bench"),
        Settings = new BackendAppSettings { AppId = "lunchline-bench", SignatureKey = "lunchline-bench-key" },
        Transport = folder => EmbeddedTransport.OpenIn(folder, new BackendOptions
        {
            AppId = "lunchline-bench",
            SignatureKey = "lunchline-bench-key",
            SeedFolder = Path.Combine(ContentRoot.Find(), "backend"),
        }),
    };

    private HeadlessHost _steady = null!;

    [GlobalSetup(Target = nameof(SteadyFrames))]
    public void SetupSteady()
    {
        _steady = NewGame(seed: 3);
        // Past the tutorials and the ready count, into the playing phase.
        while (MainGame.I is not { timeCount: true })
            _steady.Step();
        _steady.Step(300);
    }

    /// <summary>Ten seconds of play; BenchmarkDotNet divides by the frames, giving the cost of one frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SteadyFrames() => _steady.Step(FramesPerInvoke);

    /// <summary>One whole game from the scene load to the bell; returns the frames it took.</summary>
    [Benchmark]
    public long WholeGame()
    {
        var host = NewGame(seed: 5);
        while (MainGame.I is not { state: MainGame.MainGameState.timeOver })
            host.Step();
        var frames = host.Engine.Time.FrameCount;
        host.Engine.Scenes.Load("Empty");
        host.Engine.Quit();
        return frames;
    }

    internal static HeadlessHost NewGame(int seed)
    {
        UserDatas.ResetValues();
        StageDatas.Clear();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        var host = new HeadlessHost(new EngineOptions { Random = new SeededRandom(seed), Resources = Content })
        {
            RenderEachFrame = false,
        };
        host.Engine.Services.Store.SetInt("tutorial1", 1);
        host.Engine.Services.Store.SetInt("tutorial2", 1);
        host.Engine.Scenes.Register("Empty", _ => { });
        new LunchLineApp(host.Engine, new AppOptions { Scene = MainGameScene.Name, Autoplay = true, Seed = seed, Backend = EmbeddedBackend }).Start();
        _ = new GameObject(nameof(BenchSession)).AddComponent<BenchSession>();
        return host;
    }
}

/// <summary>
/// Games one after another without a player signed in: starts each game as the lobby shows and, after the
/// time-over, closes the result and goes back to the lobby, as the take and replay buttons would.
/// </summary>
internal sealed class BenchSession : Component
{
    /// <summary>Games started so far.</summary>
    public int GamesStarted { get; private set; }

    protected override void OnUpdate()
    {
        if (Engine.FindObjectOfType<UpgradeUI>() is { } lobby && StageDatas.isLoaded && MainGame.I is not null)
        {
            GamesStarted++;
            lobby.StartGame();
        }
        else if (MainGame.I is { state: MainGame.MainGameState.timeOver, ResultRaised: false } game && Engine.FindObjectOfType<ResultPage>() is { resultUI.ActiveSelf: true })
        {
            game.EndGame();
            game.ReadyGame();
        }
    }
}
