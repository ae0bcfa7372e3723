using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

/// <summary>
/// Keeps a freshly loaded scene off the screen until its pictures are ready. In a scene's first
/// <see cref="HoldLimit"/>, a frame that drew a picture still waiting for its first texture is not
/// presented, and the engine is not advanced until a frame is complete: the window keeps showing
/// what it showed before (the previous scene's last frame, or the loading popup over it), the new
/// scene starts from its first frame, complete, and no picture is ever rasterised in a frame to fill
/// the gap. Later, or once a scene has waited that long, late pictures are left empty until they come.
/// </summary>
internal sealed class ScenePreparation
{
    /// <summary>The longest a loaded scene is kept off the screen.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(2);

    private readonly ILogger _log;
    private readonly Func<TimeSpan> _clock;
    private TimeSpan? _loadedAt;
    private string _scene = "";
    private int _heldFrames;
    private bool _shown;
    private bool _awaitingRender;
    private int _ticksBeforeRender;
    private bool _firstShown;

    /// <param name="clock">Time since some fixed moment (a stopwatch's by default).</param>
    public ScenePreparation(ILogger log, Func<TimeSpan>? clock = null)
    {
        _log = log;
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        _clock = clock;
    }

    /// <summary>True while the last frame drawn was kept off the screen: neither advance the engine nor present it.</summary>
    public bool Holding { get; private set; }

    /// <summary>
    /// Whether the engine may advance now: not while a frame is held, and, between a load and the
    /// first frame drawn of the scene, only once (the window library catches up on a slow start
    /// with several updates in a row, which would run the scene unseen).
    /// </summary>
    public bool MayTick()
    {
        if (Holding)
            return false;
        if (_awaitingRender && _ticksBeforeRender++ > 0)
            return false;
        return true;
    }

    /// <summary>True while a held scene may still wait (it is within <see cref="HoldLimit"/> of its load).</summary>
    public bool MayWait => Holding && _loadedAt is { } loadedAt && _clock() - loadedAt < HoldLimit;

    /// <summary>A frame went by while the scene was held and not drawn again (its missing pictures had not come).</summary>
    public void SkippedFrame() => _heldFrames++;

    /// <summary>Frames of the run that went on the screen with a picture drawn empty.</summary>
    public int IncompleteFramesShown { get; private set; }

    /// <summary>A scene was loaded: its first frames may be held.</summary>
    public void OnSceneLoaded(string scene)
    {
        _scene = scene;
        _heldFrames = 0;
        _shown = false;
        _awaitingRender = true;
        _ticksBeforeRender = 0;
        _loadedAt = _clock();
    }

    /// <summary>
    /// Decides, after a frame was drawn, whether it goes on the screen; <paramref name="missingPictures"/>
    /// is how many of its pictures were drawn empty.
    /// </summary>
    public void AfterRender(int missingPictures)
    {
        _awaitingRender = false;
        if (_loadedAt is not { } loadedAt)
        {
            Holding = false;
            if (missingPictures > 0)
                IncompleteFramesShown++;
            return;
        }
        var sinceLoad = _clock() - loadedAt;
        var late = sinceLoad >= HoldLimit;
        Holding = missingPictures > 0 && !late;
        if (Holding)
        {
            _heldFrames++;
            return;
        }
        if (missingPictures > 0)
            IncompleteFramesShown++;
        if (late)
            _loadedAt = null;
        if (_shown)
            return;
        _shown = true;
        if (!_firstShown)
        {
            _firstShown = true;
            _log.LogInformation("First frame ({Scene}) on screen {Seconds:F3} s after the process started",
                _scene, StartupMarks.SinceProcessStart());
        }
        if (missingPictures > 0)
            _log.LogWarning("Scene {Scene} shown after {Seconds:F1} s with {Missing} pictures still being made; they appear as they come", _scene, sinceLoad.TotalSeconds, missingPictures);
        else
            _log.LogInformation("Scene {Scene} on screen {Ms:F0} ms after its load ({Held} frames held for its pictures)", _scene, sinceLoad.TotalMilliseconds, _heldFrames);
    }
}
