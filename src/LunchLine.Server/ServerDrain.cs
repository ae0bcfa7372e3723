namespace LunchLine.Server;

/// <summary>
/// Whether the server is on its way out: from SIGTERM on, /ready answers 503 so the balancer stops sending players
/// here, while the server still answers what reaches it for <see cref="Delay"/>, the time the balancer needs to notice.
/// </summary>
public sealed class ServerDrain(TimeSpan delay)
{
    private int _draining;

    /// <summary>How long the server serves on after SIGTERM before it stops taking connections.</summary>
    public TimeSpan Delay => delay;

    public bool IsDraining => Volatile.Read(ref _draining) == 1;

    /// <summary>Starts the drain; false when it had already started.</summary>
    internal bool Begin() => Interlocked.Exchange(ref _draining, 1) == 0;
}
