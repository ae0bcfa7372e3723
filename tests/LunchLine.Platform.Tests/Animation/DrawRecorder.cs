/*
 * Implements IRenderer without a screen by appending a record to Calls for each draw or clip call,
 * so a test can check order, transform and colour afterwards.
 */
using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Tests.Animation;

/// <summary>Keeps what was drawn, in order, for tests that check pictures, colours and clips.</summary>
internal sealed class DrawRecorder : IRenderer
{
    public readonly record struct Call(string Kind, string What, Matrix3x2 Transform, Color Color);

    public List<Call> Calls { get; } = [];

    /// <summary>
    /// Filtered anew on each enumeration, so it also shows calls made later; copy it to keep a
    /// snapshot.
    /// </summary>
    public IEnumerable<Call> Pictures => Calls.Where(c => c.Kind == "picture");

    /// <summary>
    /// Only the path, transform and tint are kept; the fill arguments are not recorded.
    /// </summary>
    public void DrawPicture(Picture picture, in Matrix3x2 transform, Color tint, FillMethod fillMethod = FillMethod.Horizontal, float fillAmount = 1f) =>
        Calls.Add(new Call("picture", picture.Path, transform, tint));

    public void DrawRect(in Matrix3x2 transform, Color color) => Calls.Add(new Call("rect", "", transform, color));

    public void DrawText(string text, in Matrix3x2 transform, Vector2 boxSize, float fontSize, Color color, TextAlign align, TextVerticalAlign verticalAlign) =>
        Calls.Add(new Call("text", text, transform, color));

    /// <summary>
    /// Fixed metrics that need no font: half the font size per character, on one line whatever the
    /// wrap width. "abcd" at size 10 measures 20 by 10.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, float wrapWidth) => new(text.Length * fontSize * 0.5f, fontSize);

    public void PushClip(float left, float bottom, float width, float height) =>
        Calls.Add(new Call("clip", $"{left},{bottom},{width},{height}", Matrix3x2.Identity, Color.Clear));

    public void PopClip() => Calls.Add(new Call("unclip", "", Matrix3x2.Identity, Color.Clear));
}
