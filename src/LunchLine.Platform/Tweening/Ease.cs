namespace LunchLine.Platform.Tweening;

/// <summary>Shapes of a tween's progress. Tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    /// <summary>Fast start, gentle stop: the default.</summary>
    OutQuad,
    /// <summary>An even pace.</summary>
    Linear,
    /// <summary>Gentle start, fast stop.</summary>
    InQuad,
    /// <summary>Gentle start and stop.</summary>
    InOutQuad,
}

/// <summary>The easing curves: progress 0..1 to eased progress.</summary>
public static class Easing
{
    /// <summary>Maps linear progress 0..1 to eased progress 0..1 (input clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => 1f - (1f - t) * (1f - t),
        };
    }
}
