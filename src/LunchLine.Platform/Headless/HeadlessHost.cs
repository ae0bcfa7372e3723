using System.Numerics;
using System.Runtime.ExceptionServices;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Headless;

/// <summary>
/// Runs the engine with no window: a fixed frame time, an in-memory store, recorded sound and simulated taps,
/// keys and focus changes. Every step also draws into a <see cref="NullRenderer"/>, so drawing code runs too.
/// An exception thrown by game code during a step is rethrown when the step ends, so that a test sees it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Exception> _errors = [];

    /// <param name="options">The engine's options; <see cref="DefaultOptions"/> when null (start from it with
    /// <c>with</c> to change a few). The host always records sound: it uses the options' audio output when that
    /// is a <see cref="RecordingAudioOutput"/> and a new one otherwise.</param>
    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= DefaultOptions();
        Audio = options.Audio as RecordingAudioOutput ?? new RecordingAudioOutput();
        options = options with { Audio = Audio };
        Engine = new Engine(options);
        Audio.Frame = () => Engine.Time.FrameCount;
        Audio.Clock = () => Engine.Time.TimeSinceStart;
        Engine.ErrorReported += _errors.Add;
    }

    /// <summary>
    /// Headless defaults: in-memory store, random source seeded with <paramref name="seed"/>, the repository's
    /// content folder when there is one (sounds made by the synthesiser on first use), fixed device id, no logs.
    /// </summary>
    public static EngineOptions DefaultOptions(int seed = 0) => new()
    {
        Random = new SeededRandom(seed),
        Resources = DefaultResources(),
        App = new AppServices("headless-device"),
    };

    /// <summary>The engine under test.</summary>
    public Engine Engine { get; }

    /// <summary>Every audio call, recorded.</summary>
    public RecordingAudioOutput Audio { get; }

    /// <summary>Counts the draw calls of each frame.</summary>
    public NullRenderer Renderer { get; } = new();

    /// <summary>When false, steps skip drawing.</summary>
    public bool RenderEachFrame { get; set; } = true;

    /// <summary>When false, errors of game code are only logged and collected in <see cref="Errors"/>.</summary>
    public bool ThrowOnError { get; set; } = true;

    /// <summary>Exceptions of game code collected while <see cref="ThrowOnError"/> is false.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    /// <summary>The fixed frame time of every step, in seconds.</summary>
    public float FrameTime => Engine.Services.FixedDeltaTime;

    /// <summary>Runs frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var before = _errors.Count;
            Engine.Tick(FrameTime);
            if (RenderEachFrame)
                Engine.Render(Renderer);
            ThrowNewErrors(before);
        }
    }

    private void ThrowNewErrors(int before)
    {
        if (ThrowOnError && _errors.Count > before)
            ExceptionDispatchInfo.Capture(_errors[before]).Throw();
    }

    /// <summary>Runs <paramref name="frames"/> steps.</summary>
    public void RunFrames(int frames) => Step(frames);

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Runs frames until the condition holds (tested before each frame); false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene at once (an error in its builder or hooks is rethrown, as in <see cref="Step"/>).</summary>
    public void Load(string sceneName)
    {
        var before = _errors.Count;
        Engine.Scenes.Load(sceneName);
        ThrowNewErrors(before);
    }

    /// <summary>
    /// Taps the centre of the object at a path (active scene first, then kept-alive objects) and runs one frame.
    /// The tap goes through hit-testing, so something over the object catches it instead. Returns whether the
    /// topmost hit was the object or one of its descendants.
    /// </summary>
    public bool Tap(string path)
    {
        var target = Engine.Find(path) ?? throw new InvalidOperationException($"There is no object at '{path}'.");
        return Tap(target);
    }

    /// <summary>Taps the centre of a component's object; see <see cref="Tap(string)"/>.</summary>
    public bool Tap(Component component) => Tap(component.GameObject);

    /// <summary>Taps the centre of the object's rectangle as a finger would; false when something above it caught the tap.</summary>
    public bool Tap(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rect = target.RectTransform ?? throw new InvalidOperationException($"'{target.Path}' is not a UI element; tap a point instead.");
        var center = rect.WorldCenter;
        var hit = Engine.HitTest(center);
        TapAt(center);
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
        {
            if (o == target)
                return true;
        }
        return false;
    }

    /// <summary>Presses and releases the pointer at a canvas point, then runs one frame.</summary>
    public void TapAt(Vector2 canvasPoint)
    {
        Engine.Input.PointerDown(canvasPoint);
        Engine.Input.PointerUp(canvasPoint);
        Step();
    }

    /// <summary>Presses at one point, moves to another in a few steps and releases there, one frame per move.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 5)
    {
        Engine.Input.PointerDown(from);
        Step();
        for (var i = 1; i <= moves; i++)
        {
            Engine.Input.PointerMove(Vector2.Lerp(from, to, (float)i / moves));
            Step();
        }
        Engine.Input.PointerUp(to);
        Step();
    }

    /// <summary>Presses a key for one frame (it is seen as pressed in that frame) and releases it in the next.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Step();
        Engine.Input.KeyUp(key);
    }

    /// <summary>Types text into the focused input field and runs one frame.</summary>
    public void TypeText(string text)
    {
        Engine.Input.TextInput(text);
        Step();
    }

    /// <summary>Reports what an input method is composing (empty ends it) and runs one frame.</summary>
    public void ComposeText(string text)
    {
        Engine.Input.TextComposition(text);
        Step();
    }

    /// <summary>Gives or takes the app focus (the focus notices run at once).</summary>
    public void SetFocus(bool focused)
    {
        var before = _errors.Count;
        Engine.SetFocus(focused);
        ThrowNewErrors(before);
    }

    /// <summary>The topmost graphic at an object's centre (what a tap there would hit).</summary>
    public Graphic? HitAt(string path)
    {
        var target = Engine.Find(path) ?? throw new InvalidOperationException($"There is no object at '{path}'.");
        return Engine.HitTest(target.RectTransform!.WorldCenter);
    }

    private static IResources DefaultResources()
    {
        try { return ContentResources.WithSynthesizedSounds(ContentRoot.Find()); }
        catch (DirectoryNotFoundException) { return EmptyResources.Instance; }
    }
}
