using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// What fills the window beside the canvas: the cafeteria's checked tablecloth in the game's warm browns,
/// darkening toward the canvas so the game stands on it, instead of hard black bars.
/// </summary>
internal static class LetterboxFill
{
    private static readonly XnaColor Cloth = new(0x7d, 0x5a, 0x45);
    private static readonly XnaColor Check = new XnaColor(0xff, 0xf1, 0xd6) * 0.09f;
    private static readonly XnaColor Shade = new XnaColor(0x2e, 0x1e, 0x15) * 0.09f;

    /// <summary>Width of one check in canvas units, so the cloth keeps its look at every window size.</summary>
    public const float CheckUnits = 56f;

    /// <summary>The parts of the window outside the canvas: none, two side bars or a top and a bottom bar.</summary>
    public static Rectangle[] Bars(CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        Span<Rectangle> bars = stackalloc Rectangle[MaxBars];
        return bars[..Bars(viewport, windowWidth, windowHeight, bars)].ToArray();
    }

    private const int MaxBars = 4;

    // Fills the caller's span, so the frame that draws the cloth allocates nothing.
    private static int Bars(CanvasViewport viewport, int windowWidth, int windowHeight, Span<Rectangle> bars)
    {
        var count = 0;
        if (viewport.X > 0)
            bars[count++] = new Rectangle(0, 0, viewport.X, windowHeight);
        var right = viewport.X + viewport.Width;
        if (right < windowWidth)
            bars[count++] = new Rectangle(right, 0, windowWidth - right, windowHeight);
        if (viewport.Y > 0)
            bars[count++] = new Rectangle(0, 0, windowWidth, viewport.Y);
        var bottom = viewport.Y + viewport.Height;
        if (bottom < windowHeight)
            bars[count++] = new Rectangle(0, bottom, windowWidth, windowHeight - bottom);
        return count;
    }

    /// <summary>Draws the cloth into the bars with <paramref name="white"/>, a 1x1 white texture, in its own batch.</summary>
    public static void Draw(SpriteBatch batch, Texture2D white, CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        Span<Rectangle> all = stackalloc Rectangle[MaxBars];
        var bars = all[..Bars(viewport, windowWidth, windowHeight, all)];
        if (bars.IsEmpty)
            return;
        var step = Math.Max(4, (int)MathF.Round(CheckUnits * viewport.PixelsPerUnit));
        var canvas = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        foreach (var bar in bars)
        {
            batch.Draw(white, bar, Cloth);
            // Checks: light bands each way, crossing twice as light, on a grid that starts at the canvas.
            for (var x = canvas.X - (((canvas.X - bar.Left + (2 * step) - 1) / (2 * step)) * 2 * step); x < bar.Right; x += 2 * step)
                batch.Draw(white, Rectangle.Intersect(bar, new Rectangle(x, bar.Top, step, bar.Height)), Check);
            for (var y = canvas.Y - (((canvas.Y - bar.Top + (2 * step) - 1) / (2 * step)) * 2 * step); y < bar.Bottom; y += 2 * step)
                batch.Draw(white, Rectangle.Intersect(bar, new Rectangle(bar.Left, y, bar.Width, step)), Check);
            // A soft shadow the canvas casts on the cloth: stacked strips, darkest at the canvas edge.
            for (var i = 1; i <= 6; i++)
            {
                var reach = i * step / 3;
                var shadow = new Rectangle(canvas.X - reach, canvas.Y - reach, canvas.Width + (2 * reach), canvas.Height + (2 * reach));
                var band = Rectangle.Intersect(bar, shadow);
                if (!band.IsEmpty)
                    batch.Draw(white, band, Shade);
            }
        }
        batch.End();
    }
}
