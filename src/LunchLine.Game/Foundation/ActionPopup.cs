namespace LunchLine.Game.Foundation;

/// <summary>A popup whose OK button runs an action.</summary>
public sealed class ActionPopup : BasePopup
{
    public Action? callback;

    /// <summary>Sets the OK action; the popup is not shown.</summary>
    public void OpenActionPopup(Action? callback) => this.callback = callback;

    /// <summary>Runs the OK action, then hides the popup. The action stays set, so a later close runs it again.</summary>
    public void ClosePopup()
    {
        callback?.Invoke();
        GameObject.SetActive(false);
    }
}
