using LunchLine.Game;
using LunchLine.Game.Foundation;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests;

/// <summary>
/// The real game scene on the headless host at 60 frames per second, with step helpers so that a test reads
/// like the story it checks. Each bench starts from a fresh app state and tears its scene down at the end.
/// </summary>
public sealed class GameBench : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly ContentResources s_content = new(ContentRoot.Find(), TinyClip);

    /// <param name="lobbyStarts">Press the lobby's start as soon as it shows (no sign-in needed), as tests of the game itself want.</param>
    public GameBench(int seed = 1, bool tutorialsSeen = true, bool autoplay = false, string scene = MainGameScene.Name, bool startScene = true,
        bool lobbyStarts = true, AppOptions? options = null, IKeyValueStore? store = null)
    {
        ResetStatics();
        Host = new HeadlessHost(new EngineOptions
        {
            Random = new SeededRandom(seed),
            Resources = s_content,
            FixedDeltaTime = Frame,
            // A store handed in outlives the bench: a restart of the app on the same device.
            Store = store ?? new MemoryKeyValueStore(),
        });
        Host.RenderEachFrame = false;
        if (tutorialsSeen)
        {
            Store.SetInt("tutorial1", 1);
            Store.SetInt("tutorial2", 1);
        }
        // Without options the advertisements are off: the stand-in's loads come in real time and no test of the game wants them.
        App = new LunchLineApp(Host.Engine, (options ?? new AppOptions { Ads = AdsMode.Off }) with
        {
            Scene = scene,
            Autoplay = autoplay,
            Seed = seed,
            Backend = options?.Backend ?? TestBackend.Shared(),
        });
        Host.Engine.Scenes.Register("Empty", _ => { });
        if (lobbyStarts)
            Host.Engine.Scenes.SceneLoaded += name =>
            {
                if (name == MainGameScene.Name)
                    _ = new GameObject(nameof(LobbyStarter)).AddComponent<LobbyStarter>();
            };
        if (startScene)
            App.Start();
    }

    public const string BenchAppId = "bench-app";
    public const string BenchKey = "bench-signature-key";
    public const string GoogleClientId = "bench-web-client.apps.local";

    public HeadlessHost Host { get; }

    public LunchLineApp App { get; }

    public Engine Engine => Host.Engine;

    public IKeyValueStore Store => Host.Engine.Services.Store;

    public MainGame Game => MainGame.I ?? throw new InvalidOperationException("no game controller");

    public CharacterController Queue => CharacterController.I!;

    public PopUpCanvas Popups => PopUpCanvas.Instance;

    public UpgradeUI Lobby => Engine.FindObjectOfType<UpgradeUI>(includeHidden: true) ?? throw new InvalidOperationException("no lobby");

    /// <summary>Closes the result as the take button does and brings the lobby back, as the ranking's replay does.</summary>
    public void Replay()
    {
        Game.EndGame();
        Game.ReadyGame();
    }

    public List<string> Sounds => Host.Audio.PlayedClips;

    /// <summary>Every cue that sounded, in order, with the frame it started in.</summary>
    public IEnumerable<(long Frame, string Cue)> SoundLog => Host.Audio.Plays.Select(p => (p.Frame, p.Clip));

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; returns the number of frames it took.</summary>
    public int RunUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        var frames = 0;
        var max = (int)(maxSeconds / Frame);
        while (!condition())
        {
            if (frames++ > max)
                throw new TimeoutException("condition not met in " + maxSeconds + " s");
            Host.Step();
        }
        return frames;
    }

    /// <summary>Lets the scene start its game and runs the ready count out: the clock runs from the next frame.</summary>
    public void StartPlaying()
    {
        RunUntil(() => MainGame.I is { timeCount: true });
    }

    public Button Button(string name) =>
        Engine.Find("GameCanvas/Stage/Buttons/" + name)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + name);

    /// <summary>Taps a part button as a finger would (press, release) and lets the frame that handles it run.</summary>
    public void Tap(string name)
    {
        var button = Button(name);
        Assert.True(Host.Tap(button), "the tap did not reach " + name);
    }

    public string RightSide => "Side" + Game.currentSide;
    public string RightSauce => "Sauce" + Game.currentSauce;
    public string RightRice => "Rice" + Game.currentRice;
    public string RightSoup => "Soup" + MainGame.currentSoup;
    public string WrongSide => "Side" + ((Game.currentSide + 1) % 3);
    public string WrongSauce => "Sauce" + ((Game.currentSauce + 1) % 3);
    public string WrongRice => "Rice" + ((Game.currentRice + 1) % 2);
    public string WrongSoup => "Soup" + ((MainGame.currentSoup + 1) % 3);

    /// <summary>Taps the four right parts, soup last, and waits until the soup has reached the plate.</summary>
    public void ServePerfect()
    {
        var served = Game.perfectScore;
        Tap(RightSide);
        Tap(RightSauce);
        Tap(RightRice);
        Tap(RightSoup);
        RunUntil(() => Game.perfectScore > served, 2f);
    }

    public void Dispose()
    {
        // Leaving the scene destroys the controller, which clears its static events for the next bench.
        Host.Engine.Scenes.Load("Empty");
        Host.Engine.Quit();
        ResetStatics();
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a background thread is the temp cleaner's to remove.
        }
    }

    // The app resets its run when its engine quits; a bench that failed half-way must not hand its state on either.
    private static void ResetStatics() => RunState.Reset();

    // The cue names are what the tests check; the synthesised sound itself is the sound engine's to test.
    private static AudioClip? TinyClip(string cue) =>
        SoundCues.All.Contains(cue) || File.Exists(Path.Combine(ContentRoot.Find(), "sounds", cue + ".json")) ? new(cue, new float[64], 8000, 1) : null;

    /// <summary>Starts every game from the lobby the moment it shows, the way the tests of the game itself begin.</summary>
    private sealed class LobbyStarter : Component
    {
        protected override void OnUpdate()
        {
            if (Engine.FindObjectOfType<UpgradeUI>() is { } lobby && StageDatas.isLoaded && MainGame.I is not null)
                lobby.StartGame();
        }
    }
}
