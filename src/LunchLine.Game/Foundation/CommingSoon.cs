using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>Button aid for features that are not open yet.</summary>
public sealed class CommingSoon : Component
{
    public void OpenCommingSoon() => PopUpCanvas.Instance.OpenCommingSoon();
}
