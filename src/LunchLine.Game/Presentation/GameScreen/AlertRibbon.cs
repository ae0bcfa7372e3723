using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The ribbon under the magic-ladle words. The words' own tween decides their size and fade; the ribbon takes
/// both over every frame, so words and ribbon grow, sit and leave as one piece. The group pops in when shown.
/// </summary>
public sealed class AlertRibbon : Component
{
    public Label? text;
    public Image? ribbon;

    /// <summary>Seconds of the pop-in (from small to a slight overshoot and back to full size).</summary>
    public float popSeconds = 0.35f;

    private float _popAge = float.MaxValue;

    /// <summary>Starts the pop-in; the words' tween (started at the same moment) does the rest.</summary>
    public void Play()
    {
        _popAge = 0f;
        Follow();
    }

    protected override void OnCreate() => Follow();

    protected override void OnLateUpdate()
    {
        if (_popAge < popSeconds)
            _popAge += Engine.Time.DeltaTime;
        Follow();
    }

    private void Follow()
    {
        if (text is null || ribbon is null)
            return;
        ribbon.GameObject.LocalScale = text.GameObject.LocalScale;
        ribbon.Alpha = text.Alpha;
        GameObject.LocalScale = new Vector2(PopScale(_popAge / popSeconds));
    }

    /// <summary>0.2 to 1.1 in the first 70 % of the pop, then back to 1; 1 once the pop is over.</summary>
    public static float PopScale(float t)
    {
        if (t >= 1f)
            return 1f;
        if (t < 0.7f)
        {
            var k = t / 0.7f;
            return 0.2f + (0.9f * (1f - ((1f - k) * (1f - k))));
        }
        var back = (t - 0.7f) / 0.3f;
        return 1.1f - (0.1f * back);
    }
}
