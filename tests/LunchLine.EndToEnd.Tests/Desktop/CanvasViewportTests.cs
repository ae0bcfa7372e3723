/*
 * Checks how the 1080 by 1920 canvas is fitted into a window and how points convert between
 * window, viewport and canvas.
 */
using System.Numerics;
using LunchLine.Desktop;

namespace LunchLine.EndToEnd.Tests.Desktop;

public sealed class CanvasViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(900, 700, 253, 0, 394, 700)]    // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than 9:16: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]              // a minimised window still gets a pixel
    public void Fits_the_largest_centred_nine_by_sixteen_rectangle(int windowW, int windowH, int x, int y, int w, int h)
    {
        // For 900 x 700 the height is the limit: 700 * 9 / 16 = 393.75, rounded to 394, and (900 -
        // 394) / 2 = 253 is left on each side.
        var viewport = CanvasViewport.Fit(windowW, windowH);

        Assert.Equal((x, y, w, h), (viewport.X, viewport.Y, viewport.Width, viewport.Height));
        Assert.Equal(w / 1080f, viewport.PixelsPerUnit, 2);
    }

    [Fact]
    public void Maps_window_pixels_to_a_y_up_canvas_from_the_bottom_left()
    {
        var viewport = CanvasViewport.Fit(900, 700);
        var right = viewport.X + (1080f * viewport.PixelsPerUnit);

        // Window y grows downwards and canvas y upwards, so the window's top edge is canvas height
        // 1920.
        AssertNear(new Vector2(0f, 1920f), viewport.ToCanvas(viewport.X, 0f));
        AssertNear(new Vector2(1080f, 0f), viewport.ToCanvas(right, 700f));
        AssertNear(new Vector2(540f, 960f), viewport.ToCanvas(450f, 350f));
        // Viewport coordinates start at the viewport's own corner, so the left bar of 253 pixels
        // is not included.
        AssertNear(new Vector2(540f * viewport.PixelsPerUnit, 0f), viewport.ToViewport(new Vector2(540f, 1920f)));
        Assert.True(viewport.Contains(450f, 350f));
        Assert.False(viewport.Contains(viewport.X - 1f, 350f));
        Assert.False(viewport.Contains(right + 1f, 350f));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");
}
