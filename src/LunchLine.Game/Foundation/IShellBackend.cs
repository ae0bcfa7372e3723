namespace LunchLine.Game.Foundation;

/// <summary>
/// What the popup layer needs from the backend gateway: the retry of the error popup and the sign-out before
/// returning to the title. The gateway installs itself in <see cref="PopUpCanvas.backend"/>.
/// </summary>
public interface IShellBackend
{
    bool IsBackendInited { get; }

    /// <summary>Initialises the backend client; false when that failed.</summary>
    bool InitBackend();

    /// <summary>False when the network cannot be reached.</summary>
    bool CheckNetworkConnected();

    /// <summary>Starts the automatic login of the last account.</summary>
    void AutoLogin();

    /// <summary>Signs the player out.</summary>
    void LogOut();
}
