using System.Numerics;
using LunchLine.Desktop.Rendering;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.EndToEnd.Tests.Layout;

/// <summary>
/// Finds the two layout faults a player notices first: a text that does not fit its box (at the size the
/// window draws it, in the shipped font) and two buttons whose hit areas overlap while both can be tapped.
/// Hidden panels and popups are checked too: a button is compared with the buttons that show with it.
/// </summary>
internal sealed class LayoutCheck(TextDrawer font)
{
    /// <summary>A button covering this share of the stage or more is a backdrop that closes its panel, not a button beside others.</summary>
    private const float BackdropShare = 0.5f;
    private static readonly float StageArea = 1080f * 1920f;

    private readonly TextDrawer _font = font;

    /// <summary>How many texts and buttons the last check looked at (a check that saw nothing proves nothing).</summary>
    public (int Texts, int Buttons) Seen { get; private set; }

    /// <summary>Every fault under <paramref name="roots"/> for a window drawing <paramref name="pixelsPerUnit"/> pixels per canvas unit.</summary>
    public List<string> Check(IEnumerable<GameObject> roots, float pixelsPerUnit)
    {
        var faults = new List<string>();
        var labels = new List<Label>();
        var buttons = new List<Button>();
        foreach (var root in roots)
            Collect(root, labels, buttons);
        Seen = (labels.Count(l => !string.IsNullOrWhiteSpace(l.Text)), buttons.Count);
        foreach (var label in labels)
        {
            if (TextFault(label, pixelsPerUnit) is { } fault)
                faults.Add(fault);
        }
        faults.AddRange(ButtonFaults(buttons));
        return faults;
    }

    /// <summary>The text's size at the label's smallest allowed size, laid out as the window lays it out, in the label's units.</summary>
    public Vector2 Measure(Label label, float pixelsPerUnit)
    {
        var size = label.MinFontSize > 0f && label.MinFontSize < label.FontSize ? label.MinFontSize : label.FontSize;
        // Glyph advances are those of the pixel size the window renders, scaled back to canvas units.
        var layout = _font.Layout(label.Text, size * pixelsPerUnit, label.RectTransform.Rect.X * pixelsPerUnit);
        return new Vector2(layout.Width, layout.Height) / pixelsPerUnit;
    }

    private string? TextFault(Label label, float pixelsPerUnit)
    {
        if (string.IsNullOrWhiteSpace(label.Text))
            return null;
        var box = label.RectTransform.Rect;
        var measured = Measure(label, pixelsPerUnit);
        if (!Label.Fits(measured, box))
            return $"text \"{label.Text}\" of {PathOf(label.GameObject)} needs {measured.X:0}x{measured.Y:0} but its box is {box.X:0}x{box.Y:0}";
        if (Backing(label) is not { } backing)
            return null;
        // The words must stay on what they are drawn on, clear of its outline.
        var (inkMin, inkMax) = Ink(label, measured);
        var (l, b, w, h) = backing.RectTransform.WorldBounds();
        var inset = MathF.Min(MathF.Min(w, h) * OutlineShare, MaxOutlineInset);
        return inkMin.X >= l + inset - 0.5f && inkMin.Y >= b + inset - 0.5f && inkMax.X <= l + w - inset + 0.5f && inkMax.Y <= b + h - inset + 0.5f
            ? null
            : $"text \"{label.Text}\" of {PathOf(label.GameObject)} runs off {PathOf(backing.GameObject)}";
    }

    /// <summary>
    /// Share of a backing's smaller side kept clear for its outline and rounded corners, at most
    /// <see cref="MaxOutlineInset"/> units: a big panel's outline is no wider than a button's.
    /// </summary>
    private const float OutlineShare = 0.03f;
    private const float MaxOutlineInset = 10f;

    /// <summary>
    /// The picture or panel a text is drawn on: its nearest ancestor that draws one, or else a picture drawn before it
    /// (a ribbon under its words) whose rectangle holds the text's centre.
    /// </summary>
    private static Image? Backing(Label label)
    {
        for (var o = label.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { } image && o.RectTransform is not null)
                return image;
            if (o.GetComponent<Image>() is null && o.RectTransform is null)
            {
                var centre = label.RectTransform.WorldCenter;
                foreach (var sibling in o.Children)
                {
                    if (sibling == label.GameObject)
                        break;
                    if (sibling.GetComponent<Image>() is { Picture: not null } under && under.RectTransform.Contains(centre))
                        return under;
                }
                return null;
            }
        }
        return null;
    }

    /// <summary>Where the text's lines are drawn, in canvas space, from its box, alignment and measured size.</summary>
    private static (Vector2 Min, Vector2 Max) Ink(Label label, Vector2 measured)
    {
        var rect = label.RectTransform;
        var box = rect.Rect;
        var left = label.Align switch
        {
            Platform.Rendering.TextAlign.Left => 0f,
            Platform.Rendering.TextAlign.Right => box.X - measured.X,
            _ => (box.X - measured.X) * 0.5f,
        };
        var bottom = label.VerticalAlign switch
        {
            Platform.Rendering.TextVerticalAlign.Bottom => 0f,
            Platform.Rendering.TextVerticalAlign.Top => box.Y - measured.Y,
            _ => (box.Y - measured.Y) * 0.5f,
        };
        var world = label.GameObject.WorldMatrix;
        var a = Vector2.Transform(rect.LocalMin + new Vector2(left, bottom), world);
        var c = Vector2.Transform(rect.LocalMin + new Vector2(left, bottom) + measured, world);
        return (Vector2.Min(a, c), Vector2.Max(a, c));
    }

    private static IEnumerable<string> ButtonFaults(List<Button> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                if (!ShownTogether(a.GameObject, b.GameObject) || Nested(a.GameObject, b.GameObject))
                    continue;
                var ra = a.GameObject.RectTransform!.WorldBounds();
                var rb = b.GameObject.RectTransform!.WorldBounds();
                if (IsBackdrop(ra) || IsBackdrop(rb))
                    continue;
                var w = MathF.Min(ra.Left + ra.Width, rb.Left + rb.Width) - MathF.Max(ra.Left, rb.Left);
                var h = MathF.Min(ra.Bottom + ra.Height, rb.Bottom + rb.Height) - MathF.Max(ra.Bottom, rb.Bottom);
                // Touching edges are fine; a sliver of a unit is rounding.
                if (w > 0.5f && h > 0.5f)
                    yield return $"buttons {PathOf(a.GameObject)} and {PathOf(b.GameObject)} overlap by {w:0}x{h:0}";
            }
        }
    }

    private static bool IsBackdrop((float Left, float Bottom, float Width, float Height) r) => r.Width * r.Height >= BackdropShare * StageArea;

    /// <summary>
    /// Two buttons show together when the same hidden panels stand between them and the screen: each hidden
    /// object is a popup, page or state of its own, shown at another moment than its hidden siblings.
    /// </summary>
    private static bool ShownTogether(GameObject a, GameObject b) => NearestHidden(a) == NearestHidden(b);

    private static GameObject? NearestHidden(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
                return o;
        }
        return null;
    }

    private static bool Nested(GameObject a, GameObject b)
    {
        for (var o = a.Parent; o is not null; o = o.Parent)
        {
            if (o == b)
                return true;
        }
        for (var o = b.Parent; o is not null; o = o.Parent)
        {
            if (o == a)
                return true;
        }
        return false;
    }

    private static void Collect(GameObject go, List<Label> labels, List<Button> buttons)
    {
        if (go.GetComponent<Label>() is { } label)
            labels.Add(label);
        if (go.GetComponent<Button>() is { } button && go.RectTransform is not null)
            buttons.Add(button);
        foreach (var child in go.Children)
            Collect(child, labels, buttons);
    }

    private static string PathOf(GameObject go) => go.Parent is null ? go.Name : PathOf(go.Parent) + "/" + go.Name;
}
