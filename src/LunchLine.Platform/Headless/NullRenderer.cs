using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Headless;

/// <summary>A renderer that draws nothing; it counts calls so that benchmarks and tests can see the walk happened.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>Draw calls since the last <see cref="Reset"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Sets the draw-call count back to 0.</summary>
    public void Reset() => DrawCalls = 0;

    /// <inheritdoc/>
    public void DrawPicture(Picture picture, in Matrix3x2 transform, Color tint, FillMethod fillMethod = FillMethod.Horizontal, float fillAmount = 1f) => DrawCalls++;

    /// <inheritdoc/>
    public void DrawRect(in Matrix3x2 transform, Color color) => DrawCalls++;

    /// <inheritdoc/>
    public void DrawText(string text, in Matrix3x2 transform, Vector2 boxSize, float fontSize, Color color, TextAlign align, TextVerticalAlign verticalAlign) => DrawCalls++;

    /// <summary>A rough measure: half an em per character, one line per wrap width.</summary>
    public Vector2 MeasureText(string text, float fontSize, float wrapWidth)
    {
        var width = text.Length * fontSize * 0.5f;
        if (wrapWidth > 0f && width > wrapWidth)
            return new Vector2(wrapWidth, MathF.Ceiling(width / wrapWidth) * fontSize * 1.2f);
        return new Vector2(width, fontSize * 1.2f);
    }

    /// <inheritdoc/>
    public void PushClip(float left, float bottom, float width, float height) { }

    /// <inheritdoc/>
    public void PopClip() { }
}
