using System.Collections;
using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Opens its panel with a scale animation each time it is shown, and closes it with the same curve played
/// backwards (<see cref="ClosePopup"/>). The curve maps time 0..1 to a factor of the scale the panel was built with.
/// </summary>
public sealed class FadeInOutAnimation : Component
{
    /// <summary>A pop that overshoots a little before it settles: 0 at t 0, 1 from t 1.</summary>
    public static readonly Func<float, float> PopCurve = t =>
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // An ease-out-back: peaks near 1.1 at t 0.75.
        const float c = 1.7f;
        var u = t - 1f;
        return 1f + ((c + 1f) * u * u * u) + (c * u * u);
    };

    public Func<float, float> animationCurve = PopCurve;

    /// <summary>Curve time units per second of scaled frame time.</summary>
    public float multiply = 2f;

    private Vector2 originalScale = Vector2.One;
    private Routine? _opening;

    public Vector2 OriginalScale => originalScale;

    /// <summary>Plays the closing animation and hides the object at its end.</summary>
    public void ClosePopup()
    {
        StopOpening();
        if (IsShown)
            StartRoutine(Close());
        else
            GameObject.SetActive(false);
    }

    protected override void OnCreate() => originalScale = GameObject.LocalScale;

    protected override void OnShow()
    {
        GameObject.LocalScale = originalScale;
        _opening = StartRoutine(Open());
    }

    // Hiding stops every routine of the component, the closing ones with the opening one.
    protected override void OnHide() => StopOpening();

    private void StopOpening()
    {
        StopRoutine(_opening);
        _opening = null;
    }

    private IEnumerator Open()
    {
        var t = 0f;
        while (true)
        {
            t += Engine.Time.DeltaTime * multiply;
            GameObject.LocalScale = originalScale * animationCurve(t);
            if (t > 1f)
                break;
            yield return null;
        }
        _opening = null;
    }

    private IEnumerator Close()
    {
        var t = 1f;
        while (true)
        {
            t -= Engine.Time.DeltaTime * multiply;
            GameObject.LocalScale = originalScale * animationCurve(t);
            if (t < 0f)
                break;
            yield return null;
        }
        GameObject.SetActive(false);
    }
}
