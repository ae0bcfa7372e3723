using System.Numerics;

namespace LunchLine.Desktop;

/// <summary>
/// Where the 1080x1920 reference canvas sits in the window: the largest centred rectangle of the
/// canvas's aspect, with bars around it. Canvas space is y-up from the bottom-left corner; window
/// pixels are y-down from the top-left.
/// </summary>
public readonly record struct CanvasViewport(int X, int Y, int Width, int Height, float PixelsPerUnit)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>The letterboxed canvas rectangle for a window of the given client size.</summary>
    public static CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var ppu = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        var w = Math.Clamp((int)MathF.Round(CanvasWidth * ppu), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(CanvasHeight * ppu), 1, windowHeight);
        return new CanvasViewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, ppu);
    }

    /// <summary>Canvas point of a window pixel (may lie outside the canvas, in the bars).</summary>
    public Vector2 ToCanvas(float windowX, float windowY) =>
        new((windowX - X) / PixelsPerUnit, CanvasHeight - (windowY - Y) / PixelsPerUnit);

    /// <summary>Viewport pixel (relative to the viewport's top-left) of a canvas point.</summary>
    public Vector2 ToViewport(Vector2 canvas) =>
        new(canvas.X * PixelsPerUnit, (CanvasHeight - canvas.Y) * PixelsPerUnit);

    /// <summary>True when a window pixel lies on the canvas rather than in a bar.</summary>
    public bool Contains(float windowX, float windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
