namespace LunchLine.Desktop.Rendering;

/// <summary>A text broken into lines for one font size and wrap width, in reference units.</summary>
internal sealed class TextLayout
{
    public TextLayout(string text, TextLine[] lines, float lineHeight)
    {
        Text = text;
        Lines = lines;
        LineHeight = lineHeight;
        var width = 0f;
        foreach (var line in lines)
            width = MathF.Max(width, line.Width);
        Width = width;
    }

    public string Text { get; }

    public TextLine[] Lines { get; }

    public float LineHeight { get; }

    public float Width { get; }

    public float Height => Lines.Length * LineHeight;

    /// <summary>
    /// Greedy word wrap: words stay whole unless a single word is wider than the line, which is then
    /// cut between characters (long Korean words, URLs). "\n" always breaks. A wrap width of zero or
    /// less means no wrapping.
    /// </summary>
    public static TextLayout Build(string text, float wrapWidth, float lineHeight, Func<string, int, int, float> measure)
    {
        var lines = new List<TextLine>();
        var paragraphStart = 0;
        while (true)
        {
            var end = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = end < 0 ? text.Length : end;
            WrapParagraph(text, paragraphStart, paragraphEnd, wrapWidth, measure, lines);
            if (end < 0)
                break;
            paragraphStart = end + 1;
        }
        return new TextLayout(text, lines.ToArray(), lineHeight);
    }

    private static void WrapParagraph(string text, int start, int end, float wrapWidth, Func<string, int, int, float> measure, List<TextLine> lines)
    {
        if (end > start && text[end - 1] == '\r')
            end--;
        if (wrapWidth <= 0 || measure(text, start, end - start) <= wrapWidth)
        {
            lines.Add(new TextLine(start, end - start, measure(text, start, end - start)));
            return;
        }

        var lineStart = start;
        var lineEnd = start; // end of the last word that fits
        var i = start;
        while (i < end)
        {
            var wordEnd = i;
            while (wordEnd < end && text[wordEnd] != ' ')
                wordEnd++;
            var width = measure(text, lineStart, wordEnd - lineStart);
            if (width <= wrapWidth)
            {
                lineEnd = wordEnd;
            }
            else if (lineEnd > lineStart)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, measure(text, lineStart, lineEnd - lineStart)));
                lineStart = SkipSpaces(text, lineEnd, end);
                lineEnd = lineStart;
                continue; // the same word starts the next line
            }
            else
            {
                // A word alone is too wide: cut it where it overflows (at least one character per line).
                var cut = lineStart + 1;
                while (cut < wordEnd && measure(text, lineStart, cut + 1 - lineStart) <= wrapWidth)
                    cut++;
                lines.Add(new TextLine(lineStart, cut - lineStart, measure(text, lineStart, cut - lineStart)));
                lineStart = cut;
                lineEnd = cut;
                i = cut;
                continue;
            }
            i = SkipSpaces(text, wordEnd, end);
        }
        if (lineEnd > lineStart || lines.Count == 0)
            lines.Add(new TextLine(lineStart, lineEnd - lineStart, measure(text, lineStart, lineEnd - lineStart)));
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ')
            i++;
        return i;
    }
}

/// <summary>One laid-out line: a slice of the text and its width in reference units.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
