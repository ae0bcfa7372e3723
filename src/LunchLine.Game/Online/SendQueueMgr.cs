using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

/// <summary>Runs the backend's send queue for the whole run and delivers its callbacks once per frame.</summary>
public sealed class SendQueueMgr : Component
{
    private ILogger? _log;

    protected override void OnCreate()
    {
        var root = GameObject;
        while (root.Parent is not null)
            root = root.Parent;
        Engine.Scenes.KeepAlive(root);
        _log = Engine.Log(nameof(SendQueueMgr));
    }

    protected override void OnUpdate()
    {
        // The queue starts with the service: before that (no network at launch) there is nothing to send to.
        if (!ServerManager.IsServiceInitialized)
            return;
        var queue = ServerManager.Client.SendQueue;
        if (!queue.IsRunning)
            queue.Start(e => _log?.LogError("{Exception}", e.ToString()));
        queue.Poll();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!ServerManager.IsServiceInitialized)
            return;
        var queue = ServerManager.Client.SendQueue;
        if (paused)
            queue.Pause();
        else
            queue.Resume();
    }

    protected override void OnAppQuit()
    {
        if (ServerManager.IsServiceInitialized)
            ServerManager.Client.SendQueue.Stop();
    }
}
