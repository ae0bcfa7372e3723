using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>A UI element that draws over its rectangle and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The tint (multiplied into pictures) or fill colour, with straight alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>When true the element catches the pointer (even fully transparent), so nothing under it is hit.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle the graphic fills.</summary>
    public RectTransform RectTransform => _rect ??= GameObject.RectTransform!;

    /// <summary>Set by a button or toggle to show its pressed or disabled state; multiplied into <see cref="Color"/>.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour the element is drawn with.</summary>
    protected Color DrawColor => StateTint == Color.White ? Color : Color * StateTint;

    /// <summary>Whether a canvas point hits this element; by default, inside its rectangle.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.Contains(canvasPoint);

    internal override void OnAttached()
    {
        _rect = GameObject.RectTransform ?? GameObject.AddComponent<RectTransform>();
    }
}
