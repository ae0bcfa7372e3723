namespace LunchLine.Game.Foundation;

public sealed partial class PopUpCanvas
{
    /// <summary>Shows the fixed network error notice; with <paramref name="goTitle"/> signs out and loads the title at once, whatever the scene.</summary>
    public void OpenErrorPopup(string message, bool goTitle)
    {
        Show(errorPopup);
        if (!goTitle)
            return;
        backend.LogOut();
        LoadTitle();
    }

    public void CloseErrorPopup() => Hide(errorPopup);

    /// <summary>The error popup's retry: on success it hides and starts the automatic login; on failure it goes back to the title.</summary>
    public void RetryConnectBackend()
    {
        if ((backend.IsBackendInited || backend.InitBackend()) && backend.CheckNetworkConnected())
        {
            Hide(errorPopup);
            backend.AutoLogin();
            return;
        }
        OpenErrorPopup(string.Empty, goTitle: true);
    }
}
