using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>A popup with a name, registered by the popup layer at its creation.</summary>
public class BasePopup : Component
{
    public string popupName = string.Empty;

    public string PopupName => popupName;
}
