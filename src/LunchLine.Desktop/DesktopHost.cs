using System.Diagnostics;
using LunchLine.Desktop.Audio;
using LunchLine.Desktop.Input;
using LunchLine.Desktop.Rendering;
using LunchLine.Game;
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

    private readonly DesktopOptions _options;
    private readonly ILoggerFactory _logs;
    private readonly ILogger _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _sinceFirstFrame = new();
    private readonly FrameStats? _stats;
    private readonly Task _svgWarmUp;
    private MonoGameRenderer? _renderer;
    private MonoGameAudioOutput? _audio;
    private DesktopInput? _input;
    private Engine? _engine;
    private CanvasViewport _viewport;
    private Point _windowedSize;
    private bool _screenshotDone;
    private bool _quitStarted;
    private bool _resizing;

    public DesktopHost(DesktopOptions options, ILoggerFactory logs)
    {
        _options = options;
        _logs = logs;
        _log = logs.CreateLogger("Desktop");
        _svgWarmUp = SvgRasterizer.WarmUpAsync();
        _stats = options.FrameStats ? new FrameStats(logs.CreateLogger("FrameStats"), () => _engine?.Scenes.ActiveSceneName ?? "") : null;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        // The game keeps running at full rate behind other windows (music, timers, a bot playing).
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "LunchLine";
    }

    protected override void Initialize()
    {
        base.Initialize();
        var contentRoot = ContentRoot.Find();
        Directory.CreateDirectory(_options.DataDir);

        // The sounds render on the thread pool while the window opens; a scene that asks for a clip early
        // waits only for that one.
        var content = ContentResources.WithSynthesizedSounds(contentRoot, renderNow: true);
        var soundClock = Stopwatch.StartNew();
        SynthesizedSounds.ForContent(contentRoot).AllRendered().ContinueWith(t =>
        {
            if (t.IsFaulted)
                _log.LogError(t.Exception?.GetBaseException(), "A sound score cannot be rendered");
            else
                _log.LogInformation("Every sound cue rendered in {Ms} ms", soundClock.ElapsedMilliseconds);
        }, TaskScheduler.Default);
        _renderer = new MonoGameRenderer(GraphicsDevice, content, _logs.CreateLogger("Renderer"));
        _audio = new MonoGameAudioOutput(_logs.CreateLogger("Audio"));
        var seed = _options.App.Seed ?? Environment.TickCount;
        _engine = new Engine(new EngineOptions
        {
            Store = new FileKeyValueStore(Path.Combine(_options.DataDir, StoreFileName), _logs.CreateLogger("Store")),
            Audio = _audio,
            App = new AppServices(_options.DataDir, _logs.CreateLogger("App"), onQuit: Exit),
            Resources = new PrefetchingResources(content, _renderer.Pictures),
            Random = new SeededRandom(seed),
            Logs = _logs,
        });
        _input = new DesktopInput(_engine.Input, Window);

        Window.ClientSizeChanged += (_, _) => OnWindowResized();
        Activated += (_, _) => _engine.SetFocus(true);
        Deactivated += (_, _) =>
        {
            // Keys and buttons let go of while the window was away never report their release.
            _input.ReleaseAll(_viewport);
            _engine.SetFocus(false);
        };
        Exiting += (_, _) => QuitEngine();
        UpdateViewport();
        _renderer.Pictures.SetWindowScale(_viewport.PixelsPerUnit);

        _log.LogInformation("LunchLine starting: data {DataDir}, content {Content}, seed {Seed}", _options.DataDir, contentRoot, seed);
        new LunchLineApp(_engine, _options.App).Start();
        // The first scene's pictures are queued now; the first frame waits for the SVG library's
        // start-up so that the splash does not stutter through it.
        if (!_svgWarmUp.Wait(TimeSpan.FromSeconds(5)))
            _log.LogWarning("The SVG library is slow to start; the first pictures may be late");
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_sinceFirstFrame.IsRunning)
            _sinceFirstFrame.Start();
        _stats?.BeginWork();

        _input!.Update(_viewport);
        if (_input.TakeFullScreenToggle())
            ToggleFullScreen();
        // The engine cuts over-long frames (a dragged window, a debugger pause) itself.
        _engine!.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        _audio!.Sweep();

        if (_options.QuitAfter is { } quitAfter && _sinceFirstFrame.Elapsed.TotalSeconds >= quitAfter)
        {
            if (_options.ScreenshotFile is not null && !_screenshotDone)
                _log.LogWarning("Quitting at {Quit} s, before the screenshot at {At} s was due", quitAfter, _options.ScreenshotAt);
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _renderer!.Begin(_viewport);
        _engine!.Render(_renderer);
        _renderer.End();

        if (_options.ScreenshotFile is { } file && !_screenshotDone && _sinceFirstFrame.Elapsed.TotalSeconds >= _options.ScreenshotAt)
        {
            _screenshotDone = true;
            BackBufferScreenshot.Save(GraphicsDevice, file);
            _log.LogInformation("Screenshot of frame {Frame} ({Scene}) saved to {File}", _engine.Time.FrameCount, _engine.Scenes.ActiveSceneName, file);
        }
        _stats?.EndWork();
        base.Draw(gameTime);
    }

    private void OnWindowResized()
    {
        if (_resizing)
            return;
        var size = Window.ClientBounds;
        if (size.Width <= 0 || size.Height <= 0)
            return;
        _resizing = true;
        try
        {
            if (size.Width != _graphics.PreferredBackBufferWidth || size.Height != _graphics.PreferredBackBufferHeight)
            {
                _graphics.PreferredBackBufferWidth = size.Width;
                _graphics.PreferredBackBufferHeight = size.Height;
                _graphics.ApplyChanges();
            }
            UpdateViewport();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void ToggleFullScreen()
    {
        _resizing = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
                _graphics.IsFullScreen = false;
            }
            _graphics.ApplyChanges();
            UpdateViewport();
            _log.LogInformation("Full screen {State}: {Width}x{Height}", _graphics.IsFullScreen ? "on" : "off", _graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        }
        finally
        {
            _resizing = false;
        }
    }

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
        _log.LogInformation("LunchLine closed after {Seconds:F1} s", _sinceFirstFrame.Elapsed.TotalSeconds);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _audio?.Dispose();
        }
        base.Dispose(disposing);
    }
}
