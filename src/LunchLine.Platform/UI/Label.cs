using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>Draws a text inside its rectangle; lines wrap at its width. Does not catch the pointer by default.</summary>
public sealed class Label : Graphic
{
    /// <summary>A label that does not catch the pointer.</summary>
    public Label()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Horizontal placement in the box.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement in the box.</summary>
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    /// <summary>
    /// When above 0 and below <see cref="FontSize"/>, a text too big for the box is drawn smaller, down to this
    /// size, so that a longer translation still fits; 0 keeps the size fixed.
    /// </summary>
    public float MinFontSize { get; set; }

    private string? _fittedText;
    private float _fittedFor;
    private float _fittedMin;
    private Vector2 _fittedBox;
    private float _fittedSize;

    /// <summary>
    /// The size the text is drawn at in <paramref name="renderer"/>'s font: <see cref="FontSize"/>, or the largest
    /// whole size down to <see cref="MinFontSize"/> at which the wrapped text fits the box.
    /// </summary>
    public float FittedFontSize(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (MinFontSize <= 0f || MinFontSize >= FontSize || string.IsNullOrEmpty(Text))
            return FontSize;
        var box = RectTransform.Rect;
        if (_fittedText == Text && _fittedFor == FontSize && _fittedMin == MinFontSize && _fittedBox == box)
            return _fittedSize;
        var size = FontSize;
        while (size > MinFontSize && !Fits(renderer.MeasureText(Text, size, box.X), box))
            size = MathF.Max(MinFontSize, size - 1f);
        (_fittedText, _fittedFor, _fittedMin, _fittedBox, _fittedSize) = (Text, FontSize, MinFontSize, box, size);
        return size;
    }

    /// <summary>Whether a measured text fits a box, with half a unit of slack for rounding.</summary>
    public static bool Fits(Vector2 measured, Vector2 box) => measured.X <= box.X + 0.5f && measured.Y <= box.Y + 0.5f;

    /// <inheritdoc/>
    protected internal override void OnRender(IRenderer renderer)
    {
        var color = DrawColor;
        if (string.IsNullOrEmpty(Text) || color.A <= 0f)
            return;
        var rect = RectTransform;
        var center = Matrix3x2.CreateTranslation(rect.LocalMin + (rect.Rect * 0.5f)) * GameObject.WorldMatrix;
        renderer.DrawText(Text, center, rect.Rect, FittedFontSize(renderer), color, Align, VerticalAlign);
    }
}
