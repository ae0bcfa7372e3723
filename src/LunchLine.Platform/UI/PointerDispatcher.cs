using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// Turns the queued input of a frame into UI events. A pointer event goes to the topmost hit graphic: the last
/// one drawn among the shown graphics with <see cref="Graphic.RaycastTarget"/> whose rectangle holds the point
/// (a <see cref="RectMask"/> cuts its children's hits to its rectangle). From that graphic's object the event
/// walks up to the first shown component that handles it; if none does, nobody gets it, so a popup or a blocker
/// with a raycast target stops taps for everything under it.
/// </summary>
internal sealed class PointerDispatcher
{
    /// <summary>Canvas units a pressed pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly Engine _engine;
    private readonly PointerEvent _event = new();
    private Component? _downTarget;
    private Component? _clickTarget;
    private Component? _dragTarget;
    private bool _dragging;

    public PointerDispatcher(Engine engine) => _engine = engine;

    public InputField? FocusedField { get; private set; }

    public void HandleQueuedInput()
    {
        var input = _engine.Input;
        while (input.TryDequeue(out var e))
        {
            // Handlers of field edits and focus changes are game code too; a fault there must not lose the frame.
            try
            {
                switch (e.Kind)
                {
                    case InputKind.PointerDown: Down(e.Position); break;
                    case InputKind.PointerMove: Move(e.Position); break;
                    case InputKind.PointerUp: Up(e.Position, click: true); break;
                    case InputKind.PointerCancel: Up(_engine.Input.PointerPosition, click: false); break;
                    case InputKind.Wheel: Scroll(e.Amount); break;
                    case InputKind.KeyDown: KeyDown(e.Key); break;
                    case InputKind.KeyUp: input.ApplyKey(e.Key, down: false); break;
                    case InputKind.Text: FocusedField?.Type(e.Text!); break;
                    case InputKind.Compose: FocusedField?.Compose(e.Text!); break;
                }
            }
            catch (Exception ex)
            {
                _engine.ReportError(FocusedField, "input " + e.Kind, ex);
            }
        }
    }

    /// <summary>The topmost graphic that catches the pointer at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Graphic? hit = null;
        var roots = _engine.RenderRoots;
        for (var i = 0; i < roots.Count; i++)
            Walk(roots[i], point, ref hit);
        return hit;
    }

    public void SetFocus(InputField? field)
    {
        if (FocusedField == field)
            return;
        var old = FocusedField;
        FocusedField = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    private static void Walk(GameObject go, Vector2 point, ref Graphic? hit)
    {
        if (!go.ActiveSelf)
            return;
        var masked = false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsShownFlag)
                continue;
            if (c is Graphic { RaycastTarget: true } g && g.Raycast(point))
                hit = g;
            else if (c is RectMask && !go.RectTransform!.Contains(point))
                masked = true;
        }
        if (masked)
            return;
        var children = go.ChildList;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], point, ref hit);
    }

    private static Component? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var go = hit?.GameObject; go is not null; go = go.Parent)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is T && c.IsShownFlag)
                    return c;
            }
        }
        return null;
    }

    private void Down(Vector2 p)
    {
        var input = _engine.Input;
        input.IsPointerDown = true;
        _event.Delta = p - input.PointerPosition;
        input.PointerPosition = p;
        _event.Position = p;
        _event.PressPosition = p;
        _dragging = false;
        var hit = Raycast(p);
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        if (FocusedField is { } field && _clickTarget != field)
            SetFocus(null);
        Deliver<IPointerDownHandler>(_downTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 p)
    {
        var input = _engine.Input;
        _event.Delta = p - input.PointerPosition;
        input.PointerPosition = p;
        _event.Position = p;
        if (!input.IsPointerDown || _dragTarget is null || !_dragTarget.IsShownFlag)
            return;
        if (!_dragging)
        {
            if (Vector2.Distance(p, _event.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            _clickTarget = null;
            Deliver<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        Deliver<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Up(Vector2 p, bool click)
    {
        var input = _engine.Input;
        if (!input.IsPointerDown)
            return;
        input.IsPointerDown = false;
        _event.Delta = p - input.PointerPosition;
        input.PointerPosition = p;
        _event.Position = p;
        var clickTarget = _clickTarget;
        var upClick = click ? FindHandler<IPointerClickHandler>(Raycast(p)) : null;
        Deliver<IPointerUpHandler>(_downTarget, static (h, e) => h.OnPointerUp(e));
        if (_dragging)
            Deliver<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        else if (click && clickTarget is not null && upClick == clickTarget)
            Deliver<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        _downTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
    }

    private void Scroll(float notches)
    {
        _event.Position = _engine.Input.PointerPosition;
        _event.ScrollDelta = notches;
        Deliver<IScrollHandler>(FindHandler<IScrollHandler>(Raycast(_event.Position)), static (h, e) => h.OnScroll(e));
        _event.ScrollDelta = 0f;
    }

    private void KeyDown(Key key)
    {
        _engine.Input.ApplyKey(key, down: true);
        if (FocusedField is not { } field)
            return;
        if (key == Key.Backspace)
            field.Backspace();
        else if (key == Key.Enter)
            SetFocus(null);
    }

    private void Deliver<T>(Component? target, Action<T, PointerEvent> call) where T : class
    {
        if (target is not T handler || !target.IsShownFlag)
            return;
        try { call(handler, _event); }
        catch (Exception e) { _engine.ReportError(target, typeof(T).Name, e); }
    }
}
