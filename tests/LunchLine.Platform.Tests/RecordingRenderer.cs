/*
 * Stands in for a real renderer by appending each draw and clip call to one list, so tests can
 * check what was drawn, where and in which order. Nothing is removed between frames, so the calls
 * of successive renders add up.
 */
using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Tests;

/// <summary>Keeps each draw call as (what, transform); a picture is named by its path, a rect by its colour's red channel × 255.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public List<(string What, Matrix3x2 Transform)> Calls { get; } = [];

    public List<string> Names => Calls.Select(c => c.What).ToList();

    public void DrawPicture(Picture picture, in Matrix3x2 transform, Color tint, FillMethod fillMethod = FillMethod.Horizontal, float fillAmount = 1f) =>
        Calls.Add((picture.Path, transform));

    /// <summary>
    /// A red channel of 0.5 gives 127.5, which rounds to rect128.
    /// </summary>
    public void DrawRect(in Matrix3x2 transform, Color color) => Calls.Add(("rect" + MathF.Round(color.R * 255f), transform));

    public void DrawText(string text, in Matrix3x2 transform, Vector2 boxSize, float fontSize, Color color, TextAlign align, TextVerticalAlign verticalAlign) =>
        Calls.Add(("text:" + text, transform));

    /// <summary>
    /// Gives a fixed size without a font and never wraps: four characters at size 20 measure 40 by
    /// 20.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, float wrapWidth) => new(text.Length * fontSize * 0.5f, fontSize);

    public void PushClip(float left, float bottom, float width, float height) => Calls.Add(($"clip {left} {bottom} {width} {height}", Matrix3x2.Identity));

    public void PopClip() => Calls.Add(("unclip", Matrix3x2.Identity));
}
