using LunchLine.Desktop;
using LunchLine.Desktop.Rendering;

namespace LunchLine.EndToEnd.Tests.Desktop;

public sealed class LetterboxFillTests
{
    [Theory]
    [InlineData(540, 960, 0)]    // the canvas's own shape: no bars
    [InlineData(1600, 900, 2)]   // landscape: a bar each side
    [InlineData(1080, 2400, 2)]  // a tall phone-shaped window: a bar above and below
    [InlineData(541, 960, 1)]    // an odd pixel lands in one bar only
    public void The_bars_cover_exactly_the_window_outside_the_canvas(int width, int height, int bars)
    {
        var viewport = CanvasViewport.Fit(width, height);

        var rects = LetterboxFill.Bars(viewport, width, height);

        Assert.Equal(bars, rects.Length);
        long covered = 0;
        foreach (var r in rects)
        {
            Assert.True(r.Width > 0 && r.Height > 0);
            Assert.False(r.Intersects(new Microsoft.Xna.Framework.Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height)));
            covered += (long)r.Width * r.Height;
        }
        Assert.Equal(((long)width * height) - ((long)viewport.Width * viewport.Height), covered);
    }
}
