using System.Collections;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Online;

/// <summary>Waits for the service to start, as the title menus do.</summary>
public sealed class AutoLogin : Component
{
    public void WaitFor(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(WaitUntilInited(callback));
    }

    private static IEnumerator WaitUntilInited(Action callback)
    {
        while (!ServerManager.isBackendInited)
            yield return null;
        callback();
    }
}
