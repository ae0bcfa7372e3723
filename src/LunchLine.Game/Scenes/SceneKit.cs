using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;
using Animation = LunchLine.Platform.Animation;

namespace LunchLine.Game.Scenes;

/// <summary>
/// Small builders for scene layouts. Positions are centres in the 1080x1920 stage space (origin bottom-left, y up)
/// of the parent made by <see cref="Stage"/>, or offsets from the parent's centre for nested elements.
/// </summary>
internal static class SceneKit
{
    public static readonly Vector2 StageSize = new(1080f, 1920f);
    public static readonly Color Ink = Color.FromHex("4A3328");
    public static readonly Color Cream = Color.FromHex("FFF6E6");

    /// <summary>A root canvas with a stage of the reference size centred on it.</summary>
    public static GameObject Stage(Scene scene, string canvasName, int sortOrder, out GameObject canvas)
    {
        canvas = new GameObject(canvasName, scene);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var stage = new GameObject("Stage", canvas);
        var rect = stage.AddComponent<RectTransform>();
        rect.Pivot = Vector2.Zero;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), StageSize, -StageSize * 0.5f);
        return stage;
    }

    /// <summary>An empty node placed by its local position (for points, parents and figures).</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name, parent) { LocalPosition = position };
        return go;
    }

    /// <summary>
    /// An animated figure at a position. The position is set after the figure's graphic (and so its rectangle) is
    /// in place: set before, it would be taken over by the rectangle's anchoring.
    /// </summary>
    public static Animation.SkeletonGraphic Skeleton(GameObject parent, string name, Vector2 position, string? skeleton)
    {
        var go = new GameObject(name, parent);
        var sg = go.AddComponent<Animation.SkeletonGraphic>();
        sg.RaycastTarget = false;
        if (skeleton is not null)
            sg.SetSkeleton(skeleton);
        go.LocalPosition = position;
        return sg;
    }

    /// <summary>A rectangle pinned at the parent's bottom-left corner plus <paramref name="position"/> (stage space under the stage).</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchored(parent.RectTransform is null ? new Vector2(0.5f, 0.5f) : Vector2.Zero, size, position);
        return rect;
    }

    /// <summary>A rectangle placed by its centre relative to the parent's centre.</summary>
    public static RectTransform Centered(GameObject parent, string name, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchored(new Vector2(0.5f, 0.5f), size, offset);
        return rect;
    }

    public static Image Picture(GameObject parent, string name, Picture? picture, Vector2 position, Vector2? size = null, bool centered = false, bool raycast = false)
    {
        var s = size ?? (picture is null ? new Vector2(100f, 100f) : new Vector2(picture.Width, picture.Height));
        var rect = centered ? Centered(parent, name, position, s) : Rect(parent, name, position, s);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = picture;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Panel(GameObject parent, string name, Color color, Vector2 position, Vector2 size, bool centered = false, bool raycast = false)
    {
        var image = Picture(parent, name, null, position, size, centered, raycast);
        image.Color = color;
        return image;
    }

    public static Image Fill(GameObject parent, string name, Color color, bool raycast)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(GameObject parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 box, bool centered = false)
    {
        var rect = centered ? Centered(parent, name, position, box) : Rect(parent, name, position, box);
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button drawn by a picture (or a plain colour when there is none).</summary>
    public static Button Button(GameObject parent, string name, Picture? picture, Vector2 position, Vector2 size, bool centered = false, Color? color = null)
    {
        var image = Picture(parent, name, picture, position, size, centered, raycast: true);
        if (color is { } c)
            image.Color = c;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
