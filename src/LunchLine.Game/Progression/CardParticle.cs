using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Tweening;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>
/// A picture that plays like a particle each time it is shown: a burst swells and fades out once; a glow
/// breathes and turns slowly for as long as it is shown.
/// </summary>
public sealed class CardParticle : Component
{
    public Image? image;
    public bool burst;

    /// <summary>Seconds a burst takes to swell and fade.</summary>
    public float duration = 0.9f;

    private float _time;

    protected override void OnShow()
    {
        if (image is null)
            return;
        _time = 0f;
        Tween.Kill(GameObject);
        image.Alpha = 1f;
        if (!burst)
            return;
        GameObject.LocalScale = new Vector2(0.4f, 0.4f);
        Tween.Scale(GameObject, new Vector2(1.25f, 1.25f), duration);
        Tween.Fade(image, 0f, duration * 0.7f).SetDelay(duration * 0.3f);
        Tween.Rotate(GameObject, 40f, duration);
    }

    protected override void OnHide()
    {
        Tween.Kill(GameObject);
        GameObject.LocalRotation = 0f;
    }

    protected override void OnUpdate()
    {
        if (burst || image is null)
            return;
        _time += Engine.Time.DeltaTime;
        image.Alpha = 0.75f + (0.25f * MathF.Sin(_time * 3f));
        var pulse = 1f + (0.04f * MathF.Sin(_time * 2f));
        GameObject.LocalScale = new Vector2(pulse, pulse);
    }
}
