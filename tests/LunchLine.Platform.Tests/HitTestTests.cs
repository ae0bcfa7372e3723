using System.Numerics;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests;

public class HitTestTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        var clicks = 0;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            TestScenes.Button(canvas, "Play", new Vector2(540, 960), new Vector2(300, 120), () => clicks++);
        });

        Assert.True(host.Tap("Canvas/Play"));
        Assert.Equal(1, clicks);
    }
}
