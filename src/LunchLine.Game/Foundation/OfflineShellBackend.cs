namespace LunchLine.Game.Foundation;

/// <summary>
/// Development stand-in used until the backend gateway installs itself: always reachable, nobody to sign in,
/// signing out forgets who was signed in.
/// </summary>
public sealed class OfflineShellBackend : IShellBackend
{
    public static readonly OfflineShellBackend Shared = new();

    public bool IsBackendInited => true;

    public bool InitBackend() => true;

    public bool CheckNetworkConnected() => true;

    public void AutoLogin() { }

    public void LogOut() => UserDatas.ID.Value = string.Empty;
}
