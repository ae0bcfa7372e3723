using System.Numerics;

namespace LunchLine.Platform.UI;

/// <summary>The arithmetic of the canvas scaler, kept apart so it can be checked on its own.</summary>
public static class CanvasScaling
{
    /// <summary>Portrait phone reference: 1080 x 1920 units.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    /// <summary>
    /// Pixels per canvas unit. The width ratio and the height ratio are blended in log space by
    /// <paramref name="match"/> (0 = fit the reference width, 1 = fit the reference height), so that 0.5 is the
    /// geometric middle and a screen twice as wide as tall and one twice as tall as wide are treated alike.
    /// </summary>
    public static float ScaleFactor(Vector2 screenPx, Vector2 reference, float match)
    {
        if (screenPx.X <= 0f || screenPx.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        match = Math.Clamp(float.IsFinite(match) ? match : 0f, 0f, 1f);
        var logW = MathF.Log2(screenPx.X / reference.X);
        var logH = MathF.Log2(screenPx.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }

    /// <summary>The screen measured in canvas units.</summary>
    public static Vector2 CanvasSize(Vector2 screenPx, Vector2 reference, float match) =>
        screenPx / ScaleFactor(screenPx, reference, match);
}
