using System.Numerics;

namespace LunchLine.Platform.UI;

/// <summary>One pointer event, as handed to the handler interfaces; reused between events, so do not keep it.</summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches for scroll events (positive = content moves up).</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>Gets the press when the element (or a descendant without a handler of its own) is the topmost hit.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnPointerDown(PointerEvent e);
}

/// <summary>Gets the release of a press it received, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Gets a click: press and release over the same handler, with no drag in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnPointerClick(PointerEvent e);
}

/// <summary>Gets the start of a drag (the pressed pointer moved beyond a small threshold); a drag cancels the click.</summary>
public interface IBeginDragHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Gets every move of the pointer during a drag it began.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnDrag(PointerEvent e);
}

/// <summary>Gets the end of a drag it began: the release, or the window losing the focus.</summary>
public interface IEndDragHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnEndDrag(PointerEvent e);
}

/// <summary>Gets the mouse wheel when the element is under the pointer.</summary>
public interface IScrollHandler
{
    /// <summary>Handles the event; <paramref name="e"/> holds where the pointer is.</summary>
    void OnScroll(PointerEvent e);
}
