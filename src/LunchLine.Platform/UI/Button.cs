namespace LunchLine.Platform.UI;

/// <summary>Raises <see cref="Clicked"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>A click: press and release over the button while it is interactable.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a tap would (when interactable and shown); for wiring and tests.</summary>
    public void Click()
    {
        if (Interactable && IsShown)
            Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();
}
