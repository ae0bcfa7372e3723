using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests;

/// <summary>A label with a smallest size gives a long translation a smaller size instead of letting it run over its box.</summary>
public class LabelFitTests
{
    // The headless measure: half an em per character, 1.2 em a line, wrapped at the box width.
    [Theory]
    [InlineData("Fish", 40f, 0f, 200f, 60f, 40f)]          // no smallest size: the size stays
    [InlineData("Fish", 40f, 20f, 200f, 60f, 40f)]         // fits: the size stays
    [InlineData("Pork Cutlet", 40f, 20f, 200f, 60f, 36f)]  // 11 chars: 36 is the largest whole size within 200 wide
    [InlineData("Pork Cutlet", 40f, 20f, 100f, 100f, 36f)] // wraps to two lines at 36 and still fits the height
    [InlineData("Multigrain Rice Bowl", 40f, 30f, 150f, 50f, 30f)] // never fits: the smallest size, no less
    public void A_long_text_shrinks_to_the_largest_size_that_fits_its_box(string text, float size, float min, float w, float h, float expected)
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var go = new GameObject("Label", canvas);
        var label = go.AddComponent<Label>();
        go.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(w, h), Vector2.Zero);
        label.Text = text;
        label.FontSize = size;
        label.MinFontSize = min;

        Assert.Equal(expected, label.FittedFontSize(new NullRenderer()));

        // A change of text is measured again, not served from the last fit.
        label.Text = "Fish";
        Assert.Equal(size, label.FittedFontSize(new NullRenderer()));
    }
}
