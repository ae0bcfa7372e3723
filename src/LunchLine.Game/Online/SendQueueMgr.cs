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
        var queue = ServerManager.Client.SendQueue;
        if (!queue.IsRunning)
            queue.Start(e => _log.LogError("{Exception}", e.ToString()));
    }

    protected override void OnUpdate()
    {
        var queue = ServerManager.Client.SendQueue;
        if (queue.IsRunning)
            queue.Poll();
    }

    protected override void OnAppPause(bool paused)
    {
        var queue = ServerManager.Client.SendQueue;
        if (paused)
            queue.Pause();
        else
            queue.Resume();
    }

    protected override void OnAppQuit() => ServerManager.Client.SendQueue.Stop();
}
