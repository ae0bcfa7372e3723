using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>Draws a text inside its rectangle; lines wrap at its width. Does not catch the pointer by default.</summary>
public sealed class Label : Graphic
{
    public Label()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    protected internal override void OnRender(IRenderer renderer)
    {
        var color = DrawColor;
        if (string.IsNullOrEmpty(Text) || color.A <= 0f)
            return;
        var rect = RectTransform;
        var center = Matrix3x2.CreateTranslation(rect.LocalMin + (rect.Rect * 0.5f)) * GameObject.WorldMatrix;
        renderer.DrawText(Text, center, rect.Rect, FontSize, color, Align, VerticalAlign);
    }
}
