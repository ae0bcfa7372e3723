using System.Diagnostics;
using LunchLine.Desktop.Audio;
using LunchLine.Desktop.Input;
using LunchLine.Desktop.Rendering;
using LunchLine.Game;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop;

/// <summary>
/// The desktop window: owns the MonoGame loop and feeds the engine its frame time, input and focus,
/// then lets it draw into the letterboxed canvas. Screenshot and quit timers count from the first frame.
/// </summary>
internal sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    /// <summary>The key/value store's file inside the data folder.</summary>
    public const string StoreFileName = "store.json";

    // Made before the others: the splash sting plays 0.1 s after start, the title music soon after
    // (begun once the first frame is on the screen, when the game opens with the splash).
    private static readonly string[] FirstSoundCues = [SplashScene.SoundCue, "TitleBGM"];

    // The others render two at a time, so that the scene on screen keeps the other cores.
    private const int OtherSoundsAtATime = 2;

    private readonly DesktopOptions _options;
    private readonly ILoggerFactory _logs;
    private readonly ILogger _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowModes _windowModes;
    private readonly string _contentRoot;
    private readonly Task _svgWarmUp;
    private readonly Lazy<TextDrawer> _text;
    private Task? _textMade;
    private readonly SynthesizedSounds _sounds;
    private readonly FrameStats? _stats;
    private readonly Stopwatch _sinceFirstFrame = new();
    // A screenshot waits this many seconds past its time for a frame with every picture made.
    private const double ScreenshotPatience = 5;

    // Fast-forward: the frame time of every step, and the steps run so far.
    private const float FastForwardStep = 1f / 60f;
    private long _fastForwardSteps;
    private readonly ScenePreparation _preparation;
    private ScenePicturePlan? _plan;
    private MonoGameRenderer? _renderer;
    private MonoGameAudioOutput? _audio;
    private DesktopInput? _input;
    private ImeComposition? _ime;
    private Engine? _engine;
    private CanvasViewport _viewport;
    private long? _startOtherSoundsAtFrame;
    private bool _textWarmUpDue = true;
    private readonly bool _splashFirst;
    private PrefetchingResources? _resources;
    private bool _presentedOnce;
    private bool _screenshotDone;
    private bool _quitStarted;

    /// <param name="logsMade">The logging pipeline, being made on a worker while the window library starts.</param>
    /// <param name="svgWarmUp">The SVG library's start-up, begun before the window opens (see <see cref="SvgRasterizer.WarmUpAsync"/>).</param>
    public DesktopHost(DesktopOptions options, Task<ILoggerFactory> logsMade, Task svgWarmUp)
    {
        // The base constructor has opened the window library and its window by now.
        StartupMarks.Mark("window library");
        VideoDriverCheck.EnsureWindowSystem();
        _options = options;
        var logs = logsMade.GetAwaiter().GetResult();
        _logs = logs;
        _log = logs.CreateLogger("Desktop");
        _svgWarmUp = svgWarmUp;
        _contentRoot = ContentRoot.Find();
        // The font is read on a worker once the first frame is on the screen (the splash has no text),
        // or here by whoever draws text first.
        var fontFile = Path.Combine(_contentRoot, "fonts", MonoGameRenderer.FontFileName);
        _text = new Lazy<TextDrawer>(() => new TextDrawer(fontFile), LazyThreadSafetyMode.ExecutionAndPublication);
        _splashFirst = options.App.Scene is null or SplashScene.Name && !options.App.Gallery;
        _sounds = SynthesizedSounds.ForContent(_contentRoot).LogTo(logs.CreateLogger("Sounds")).StartFirst(_splashFirst ? FirstSoundCues[..1] : FirstSoundCues);
        _preparation = new ScenePreparation(_log);
        _stats = options.FrameStats ? new FrameStats(logs.CreateLogger("FrameStats"), () => _engine?.Scenes.ActiveSceneName ?? "") : null;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = !options.FastForward,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _graphics.DeviceCreated += (_, _) => StartupMarks.Mark("device created");
        _windowModes = new WindowModes(_graphics, Window, UpdateViewport, _log);
        IsFixedTimeStep = !options.FastForward;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        // The game keeps running at full rate behind other windows (music, timers, a bot playing).
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "LunchLine";
        StartupMarks.Mark("host");
    }

    protected override void Initialize()
    {
        StartupMarks.Mark("GL device");
        base.Initialize();
        // The GL context was made on the window at the window library's first size, before it took
        // the size asked for; a software GL keeps drawing at that size until the first buffer swap,
        // so the first frame came out cut in half. One swap now, while the window is still hidden,
        // lets the first frame fill it.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
        Directory.CreateDirectory(_options.DataDir);
        var content = new ContentResources(_contentRoot, _sounds.ClipSource(startAll: false));
        _renderer = new MonoGameRenderer(GraphicsDevice, content, _text, _logs.CreateLogger("Renderer"));
        StartupMarks.Mark("renderer");
        _audio = new MonoGameAudioOutput(_logs.CreateLogger("Audio"));
        var seed = _options.App.Seed ?? Environment.TickCount;
        _plan = ScenePicturePlan.Load(Path.Combine(_options.DataDir, ScenePicturePlan.FileName), _log);
        var resources = new PrefetchingResources(content, _renderer.Pictures, _plan, () => _engine?.Scenes.ActiveSceneName ?? "");
        _resources = resources;
        // The splash's first frame is its plain background: what it asks for waits until that is on the
        // screen (or until a first frame waits for pictures). Any other first scene needs its pictures at once.
        if (_splashFirst)
            resources.HoldPrefetches();
        _engine = new Engine(new EngineOptions
        {
            Store = new FileKeyValueStore(Path.Combine(_options.DataDir, StoreFileName), _logs.CreateLogger("Store")),
            Audio = _audio,
            App = new AppServices(_options.DataDir, _logs.CreateLogger("App"), onQuit: Exit),
            Resources = resources,
            Random = new SeededRandom(seed),
            Logs = _logs,
        });
        _ime = ImeComposition.TryStart(_logs.CreateLogger("Input"));
        _input = new DesktopInput(_engine.Input, Window, _ime);
        StartupMarks.Mark("engine");

        Window.ClientSizeChanged += (_, _) => _windowModes.OnClientSizeChanged();
        Activated += (_, _) => _engine.SetFocus(true);
        Deactivated += (_, _) =>
        {
            // Keys and buttons let go of while the window was away never report their release.
            _input.ReleaseAll();
            _engine.SetFocus(false);
        };
        Exiting += (_, _) => QuitEngine();
        UpdateViewport();

        var settings = _options.Settings?.GetAwaiter().GetResult() ?? _options.App.Settings;
        var backend = settings.Backend;
        var app = _options.App with { Settings = settings, Backend = DesktopBackend.Connection(_options.DataDir, backend, _contentRoot) };
        _log.LogInformation("LunchLine starting: data {DataDir}, content {Content}, seed {Seed}, backend {Backend} as {AppId}",
            _options.DataDir, _contentRoot, seed, backend.ServerUrl.Length == 0 ? "embedded" : backend.ServerUrl, backend.AppId);
        if (backend.ServerUrl.Length > 0 && backend.SignatureKey.Length == 0)
            _log.LogError("The backend server needs the app's signature key (set {Variable}); it will refuse every call", DesktopSettings.EnvironmentPrefix + "Backend__SignatureKey");
        _engine.Scenes.SceneLoaded += _preparation.OnSceneLoaded;
        _engine.Scenes.SceneLoaded += resources.OnSceneLoaded;
        StartupMarks.Mark("backend connection");
        new LunchLineApp(_engine, app).Start();
        StartupMarks.Mark("first scene");
        // The other sounds are made half a second after the splash has handed over (once the
        // next scene is on screen), or at once when the game starts without the splash.
        if (_engine.Scenes.ActiveSceneName == SplashScene.Name)
            _engine.Scenes.SceneLoaded += _ => _startOtherSoundsAtFrame ??= _engine.Time.FrameCount + 30;
        else
            _sounds.Start(OtherSoundsAtATime);
        // The first frame waits for the SVG library's start-up and the first sounds, so that the
        // splash does not stutter through them.
        if (!_svgWarmUp.Wait(TimeSpan.FromSeconds(5)))
            _log.LogWarning("The SVG library is slow to start; the first pictures may be late");
        StartupMarks.Mark("SVG library");
        // The title music is needed 1.5 s later, behind the splash: only the splash's own sound is waited for.
        var firstCues = _engine.Scenes.ActiveSceneName == SplashScene.Name ? FirstSoundCues[..1] : FirstSoundCues;
        if (firstCues.Length > 1)
            _sounds.StartFirst(firstCues);
        if (!_sounds.WaitFor(firstCues, TimeSpan.FromSeconds(5)))
            _log.LogWarning("The first sounds are slow to make; the splash may stutter while they finish");
        StartupMarks.Mark("first sounds");
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_sinceFirstFrame.IsRunning)
        {
            _sinceFirstFrame.Start();
            StartupMarks.Mark("first update");
        }
        _stats?.BeginWork();
        // A scene waiting for its pictures stands still (see ScenePreparation).
        if (!_preparation.MayTick())
        {
            base.Update(gameTime);
            return;
        }

        _input!.Update(_viewport);
        if (_input.TakeFullScreenToggle())
            _windowModes.ToggleFullScreen();
        var tickStart = _stats?.Now ?? 0;
        // The engine cuts over-long frames (a dragged window, a debugger pause) itself.
        _engine!.Tick(_options.FastForward ? FastForwardStep : (float)gameTime.ElapsedGameTime.TotalSeconds);
        _stats?.EndTick(tickStart);
        if (_options.FastForward)
            _fastForwardSteps++;
        _audio!.Sweep();
        if (_startOtherSoundsAtFrame <= _engine.Time.FrameCount)
        {
            _startOtherSoundsAtFrame = long.MaxValue;
            _sounds.Start(OtherSoundsAtATime);
        }

        if (_options.QuitAfter is { } quitAfter && TimerSeconds >= quitAfter)
        {
            if (_options.ScreenshotFile is not null && !_screenshotDone)
                _log.LogWarning("Quitting at {Quit} s, before the screenshot at {At} s was due", quitAfter, _options.ScreenshotAt);
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // After the first frame is on the screen, so that it does not wait for the font's first glyphs,
        // and once the font is read.
        if (_textWarmUpDue && _presentedOnce && _textMade is { IsCompleted: true })
        {
            _textWarmUpDue = false;
            _renderer!.WarmUp(_viewport);
        }
        // A held scene is drawn again only once the pictures its last frame missed have come: until
        // then a frame only uploads, and the workers keep the processor.
        if (_preparation.MayWait && !_renderer!.Pictures.MissedAreReady)
        {
            _renderer.Pictures.UploadFinished();
            _preparation.SkippedFrame();
            _stats?.EndWork();
            base.Draw(gameTime);
            return;
        }
        GraphicsDevice.Clear(Color.Black);
        _renderer!.DrawLetterbox(_viewport, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        _renderer.Begin(_viewport);
        _engine!.Render(_renderer);
        _renderer.End();
        _preparation.AfterRender(_renderer.Pictures.MissingThisFrame);
        // A first frame held for its pictures needs them made now.
        if (_preparation.Holding)
            _resources!.ReleaseHeld();
        if (!_presentedOnce)
            StartupMarks.Mark("draw");

        if (_options.ScreenshotFile is { } file && !_screenshotDone && !_preparation.Holding && TimerSeconds >= _options.ScreenshotAt
            && (_renderer.Pictures.MissingThisFrame == 0 || TimerSeconds >= _options.ScreenshotAt + ScreenshotPatience))
        {
            _screenshotDone = true;
            try
            {
                BackBufferScreenshot.Save(GraphicsDevice, file);
                _log.LogInformation("Screenshot of frame {Frame} ({Scene}) saved to {File}", _engine.Time.FrameCount, _engine.Scenes.ActiveSceneName, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A bad --screenshot path is the option's fault, not the game's: say so and play on.
                _log.LogError("The screenshot cannot be written to {File} ({Reason}); the game runs on", file, e.Message);
            }
        }
        _stats?.EndWork();
        base.Draw(gameTime);
    }

    // A frame kept off the screen is never presented: the window keeps the last complete one.
    protected override void EndDraw()
    {
        if (_preparation.Holding)
            return;
        base.EndDraw();
        if (!_presentedOnce)
            AfterFirstPresent();
        _presentedOnce = true;
    }

    // What the first frame did not wait for starts now: the pictures asked for so far, the title
    // music and the font.
    private void AfterFirstPresent()
    {
        if (_stats is not null)
        {
            StartupMarks.Mark("present");
            _log.LogInformation("Start-up, seconds after the process started: {Marks}", StartupMarks.Describe());
        }
        _resources!.ReleaseHeld();
        _sounds.StartFirst(FirstSoundCues);
        _textMade = Task.Run(() => _text.Value);
    }

    // What --at and --quit-after count: seconds since the first frame, or in fast-forward the game
    // time stepped so far (a frame held for its pictures is no step).
    private double TimerSeconds => _options.FastForward ? _fastForwardSteps * (double)FastForwardStep : _sinceFirstFrame.Elapsed.TotalSeconds;

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _viewport = CanvasViewport.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        _engine?.SetScreenSize(_viewport.Width, _viewport.Height);
    }

    private void QuitEngine()
    {
        if (_quitStarted)
            return;
        _quitStarted = true;
        // Runs the quit notices and saves the store.
        _engine?.Quit();
        _plan?.Save(Path.Combine(_options.DataDir, ScenePicturePlan.FileName), _log);
        _stats?.ReportRun();
        _log.LogInformation("Frames shown with a picture still being made (drawn empty): {Frames}", _preparation.IncompleteFramesShown);
        _log.LogInformation("LunchLine closed after {Seconds:F1} s", _sinceFirstFrame.Elapsed.TotalSeconds);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _audio?.Dispose();
            _ime?.Dispose();
        }
        base.Dispose(disposing);
    }
}
