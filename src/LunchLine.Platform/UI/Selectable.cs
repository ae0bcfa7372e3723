using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>Base of the controls: an interactable switch and a tinted target graphic showing pressed and disabled states.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>A control that is not interactable still catches taps (nothing under it gets them) but ignores them.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                _pressed = false;
            UpdateTint();
        }
    }

    /// <summary>The graphic tinted by the control's state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>True while a press on it is held.</summary>
    public bool IsPressed => _pressed;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    /// <inheritdoc/>
    protected override void OnHide()
    {
        _pressed = false;
        UpdateTint();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!_interactable)
            return;
        _pressed = true;
        UpdateTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        if (TargetGraphic is { } g)
            g.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
