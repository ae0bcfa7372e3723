using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>Button aid for popups.</summary>
public sealed class PopupOpener : Component
{
    public string popupName = string.Empty;

    public void OpenPopup() { }

    /// <summary>Opens the go-to-title popup (the game scene's way out), not the quit popup.</summary>
    public void OpenQuitPopup() => PopUpCanvas.Instance.OpenGotoTitlePopup();
}
