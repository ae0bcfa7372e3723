using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Autoplay;

/// <summary>
/// A bot's finger: a tap is a press in one frame and a release in the next, like a finger, and between
/// decisions the bot pauses the way a person reads the screen before tapping.
/// </summary>
internal sealed class BotFinger(float firstWait = 0f)
{
    private Vector2? _down;

    /// <summary>Seconds left before the bot decides again.</summary>
    public float Wait { get; set; } = firstWait;

    /// <summary>True when this frame is the finger's: it lifts the last press, or the pause is still running.</summary>
    public bool Busy(Engine engine)
    {
        if (_down is { } down)
        {
            engine.Input.PointerUp(down);
            _down = null;
            return true;
        }
        if (Wait > 0f)
        {
            Wait -= engine.Time.DeltaTime;
            return true;
        }
        return false;
    }

    /// <summary>Presses the button's centre; the release comes in the next frame.</summary>
    public void Tap(Engine engine, Button button)
    {
        var at = button.GameObject.RectTransform!.WorldCenter;
        engine.Input.PointerDown(at);
        _down = at;
    }
}
