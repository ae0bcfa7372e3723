using System.Numerics;
using FontStashSharp;
using LunchLine.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// Lays out and draws text with the shipped font. Layout happens in reference units at the requested
/// size and is cached per (text, size, wrap width), so a label that does not change costs no
/// allocation per frame; glyphs are rendered at the on-screen pixel size so they stay sharp.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private const int MaxCachedLayouts = 1024;

    private readonly FontSystem _fonts;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private readonly Func<string, int, int, float> _measure;
    private DynamicSpriteFont? _measureFont;

    public TextDrawer(string fontFile)
    {
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        _fonts.AddFont(File.ReadAllBytes(fontFile));
        _measure = MeasureSlice;
    }

    public TextLayout Layout(string text, float fontSize, float wrapWidth)
    {
        var key = new LayoutKey(text, fontSize, wrapWidth);
        if (_layouts.TryGetValue(key, out var layout))
            return layout;
        if (_layouts.Count >= MaxCachedLayouts)
            _layouts.Clear();
        _measureFont = _fonts.GetFont(LayoutSize(fontSize));
        var scale = fontSize / _measureFont.FontSize;
        layout = TextLayout.Build(text, wrapWidth / scale, _measureFont.LineHeight, _measure);
        if (scale != 1f)
            layout = Scaled(layout, scale);
        _layouts.Add(key, layout);
        return layout;
    }

    /// <summary>
    /// Draws a laid-out text in a box centred on the origin of <paramref name="toScreen"/>, which maps
    /// the box's local units (y-up) to window pixels (y-down).
    /// </summary>
    public void Draw(SpriteBatch batch, TextLayout layout, in Matrix3x2 toScreen, Vector2 boxSize, float fontSize, XnaColor color, TextAlign align, TextVerticalAlign verticalAlign)
    {
        var axisX = new Vector2(toScreen.M11, toScreen.M12);
        var axisY = new Vector2(toScreen.M21, toScreen.M22);
        var pixelsX = axisX.Length();
        var pixelsY = axisY.Length();
        if (pixelsX <= 0f || pixelsY <= 0f)
            return;
        var font = _fonts.GetFont(PixelSize(fontSize * pixelsY));
        var scale = new XnaVector2(fontSize * pixelsX / font.FontSize, fontSize * pixelsY / font.FontSize);
        var rotation = MathF.Atan2(axisX.Y, axisX.X);

        var top = verticalAlign switch
        {
            TextVerticalAlign.Top => boxSize.Y / 2f,
            TextVerticalAlign.Bottom => -boxSize.Y / 2f + layout.Height,
            _ => layout.Height / 2f,
        };
        var lines = layout.Lines;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var left = align switch
            {
                TextAlign.Left => -boxSize.X / 2f,
                TextAlign.Right => boxSize.X / 2f - line.Width,
                _ => -line.Width / 2f,
            };
            var at = Vector2.Transform(new Vector2(left, top - i * layout.LineHeight), toScreen);
            font.DrawText(batch, new StringSegment(layout.Text, line.Start, line.Length), new XnaVector2(at.X, at.Y), color, rotation, XnaVector2.Zero, scale);
        }
    }

    private float MeasureSlice(string text, int start, int length) =>
        length == 0 ? 0f : _measureFont!.MeasureString(text.Substring(start, length)).X;

    // Layout runs at whole sizes so that the cached metrics do not depend on the window.
    private static int LayoutSize(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), 4, 400);

    // Glyph atlases are made per pixel size; coarse steps above 48 px keep their number small
    // while a label scales in a tween.
    private static int PixelSize(float pixels)
    {
        var p = (int)MathF.Round(pixels);
        if (p > 48)
            p = (p + 2) / 4 * 4;
        return Math.Clamp(p, 4, 512);
    }

    private static TextLayout Scaled(TextLayout layout, float scale)
    {
        var lines = new TextLine[layout.Lines.Length];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = layout.Lines[i] with { Width = layout.Lines[i].Width * scale };
        return new TextLayout(layout.Text, lines, layout.LineHeight * scale);
    }

    public void Dispose() => _fonts.Dispose();

    private readonly record struct LayoutKey(string Text, float FontSize, float WrapWidth);
}
