using System.Numerics;

namespace LunchLine.Platform.Rendering;

/// <summary>How a picture is cut when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>Shown from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Shown from the bottom edge up.</summary>
    Vertical,
    /// <summary>A pie that opens clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>Horizontal placement of a text inside its box.</summary>
public enum TextAlign
{
    /// <summary>Against the box's left edge.</summary>
    Left,
    /// <summary>Centred in the box.</summary>
    Center,
    /// <summary>Against the box's right edge.</summary>
    Right,
}

/// <summary>Vertical placement of a text inside its box.</summary>
public enum TextVerticalAlign
{
    /// <summary>Against the box's top edge.</summary>
    Top,
    /// <summary>Centred in the box.</summary>
    Middle,
    /// <summary>Against the box's bottom edge.</summary>
    Bottom,
}

/// <summary>
/// What the engine asks of a drawing host. The engine walks the visible objects in hierarchy order
/// and calls these; coordinates are reference-canvas units, y-up, origin at the canvas's bottom-left.
/// A transform maps the unit square [-0.5, 0.5]² of a picture (or the text box) to the canvas.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws a picture stretched over the transformed unit square, multiplied by the tint.</summary>
    void DrawPicture(Picture picture, in Matrix3x2 transform, Color tint, FillMethod fillMethod = FillMethod.Horizontal, float fillAmount = 1f);

    /// <summary>Draws a solid colour over the transformed unit square (panels, dimmers, bars).</summary>
    void DrawRect(in Matrix3x2 transform, Color color);

    /// <summary>
    /// Draws a text inside a box of <paramref name="boxSize"/> units centred on the transform's origin;
    /// <paramref name="fontSize"/> is in reference units. Lines wrap at the box width.
    /// </summary>
    void DrawText(string text, in Matrix3x2 transform, Vector2 boxSize, float fontSize, Color color, TextAlign align, TextVerticalAlign verticalAlign);

    /// <summary>Measures a text as <see cref="DrawText"/> would lay it out (width, height in reference units).</summary>
    Vector2 MeasureText(string text, float fontSize, float wrapWidth);

    /// <summary>Restricts drawing to an axis-aligned canvas rectangle (scroll views) until the matching pop.</summary>
    void PushClip(float left, float bottom, float width, float height);

    /// <summary>Ends the innermost clip.</summary>
    void PopClip();
}
