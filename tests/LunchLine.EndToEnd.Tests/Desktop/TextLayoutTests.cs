/*
 * Checks how TextLayout.Build breaks text into lines, using a fake measure in place of a font.
 * Each case gives a text, a width and the expected lines, and the test also checks line widths and
 * total size.
 */
using LunchLine.Desktop.Rendering;

namespace LunchLine.EndToEnd.Tests.Desktop;

public sealed class TextLayoutTests
{
    // Every character 10 units wide: widths in the cases below are easy to check by eye.
    private static float Mono(string text, int start, int length) => length * 10f;

    /// <summary>
    /// A line exactly as wide as the limit still fits: "one two" measures 70 and stays whole at 70.
    /// At 35 a long word is cut after three characters, because a fourth would make 40.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000f, new[] { "hello world" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("a  b", 15f, new[] { "a", "b" })]
    [InlineData("aaaaaaaaaa", 35f, new[] { "aaa", "aaa", "aaa", "a" })]
    [InlineData("ab cdefgh", 40f, new[] { "ab", "cdef", "gh" })]
    [InlineData("ab\ncd", 0f, new[] { "ab", "cd" })]
    [InlineData("ab\r\ncd ef", 30f, new[] { "ab", "cd", "ef" })]
    [InlineData("line\n\nnext", 1000f, new[] { "line", "", "next" })]
    [InlineData("no wrap at zero width", 0f, new[] { "no wrap at zero width" })]
    public void Wraps_greedily_at_spaces_cutting_only_words_wider_than_the_line(string text, float width, string[] expected)
    {
        var layout = TextLayout.Build(text, width, 12f, Mono);

        var lines = layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(expected, lines);
        // Spaces and line breaks dropped at a wrap must not count towards a line's width.
        Assert.All(layout.Lines, l => Assert.Equal(l.Length * 10f, l.Width));
        Assert.Equal(expected.Max(l => l.Length) * 10f, layout.Width);
        Assert.Equal(expected.Length * 12f, layout.Height);
        // Zero width turns wrapping off, so the limit applies only above it.
        if (width > 0f)
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1, $"line of {l.Width} is wider than {width}"));
    }
}
