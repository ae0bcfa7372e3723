using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace LunchLine.Backend.Admission;

/// <summary>
/// One lane per account: a player's calls run one at a time on this server, in the order they arrived, and
/// spend from the player's request budget. A player's burst therefore holds at most one store connection
/// (waiting on its own row lock holds none), queues without a thread while it waits its turn, and is refused
/// with "429" once the budget or the queue is used up, so it can never drain what the other players share.
/// Running one at a time also lets each call's effects (a rank tree, a cache) follow the store's commit order.
/// The budget is counted in <paramref name="shared"/> when given (every server then spends from one count); while
/// that cannot be reached, this server counts alone rather than refuse players for an outage of its own.
/// </summary>
internal sealed class PlayerLanes(TimeProvider time, int perSecond, int burst, int maxQueued, IAccountBudget? shared = null, ILogger? log = null)
{
    private static readonly TimeSpan IdleLaneLife = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<long, Lane> _lanes = new();
    private readonly LocalAccountBudget _local = new(time);
    private long _nextSweep;
    private int _sharedDown;

    private sealed class Lane
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Waiting;
        public long LastUsed;
    }

    /// <summary>Waits, without a thread, for the player's turn; a "429" <see cref="BackendException"/> beyond the budget or the queue.</summary>
    public async ValueTask<IDisposable> EnterAsync(long accountId, CancellationToken cancellation)
    {
        await SpendAsync(accountId, cancellation).ConfigureAwait(false);
        var lane = Queue(accountId);
        try
        {
            await lane.Turn.WaitAsync(cancellation).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref lane.Waiting);
        }
        return new Release(lane);
    }

    /// <summary>The same for a caller that runs on its own thread anyway (the embedded service).</summary>
    public IDisposable Enter(long accountId)
    {
        var spent = SpendAsync(accountId, CancellationToken.None);
        if (!spent.IsCompletedSuccessfully)
            spent.AsTask().GetAwaiter().GetResult();
        var lane = Queue(accountId);
        try
        {
            lane.Turn.Wait();
        }
        finally
        {
            Interlocked.Decrement(ref lane.Waiting);
        }
        return new Release(lane);
    }

    private async ValueTask SpendAsync(long accountId, CancellationToken cancellation)
    {
        if (perSecond <= 0)
            return;
        TimeSpan? wait;
        if (shared is null)
            wait = _local.TrySpend(accountId, perSecond, burst);
        else
        {
            try
            {
                wait = await shared.TrySpendAsync(accountId, perSecond, burst, cancellation).ConfigureAwait(false);
                if (Volatile.Read(ref _sharedDown) == 1 && Interlocked.Exchange(ref _sharedDown, 0) == 1)
                    log?.LogInformation("The shared request budget answers again; players' calls are counted across servers.");
            }
            catch (Exception e) when (!cancellation.IsCancellationRequested)
            {
                // Logged once an outage: every call meanwhile would otherwise add a line.
                if (Interlocked.Exchange(ref _sharedDown, 1) == 0)
                {
                    log?.LogWarning("The shared request budget cannot be reached, so this server counts its players' calls alone until it answers: {Error}",
                        e.GetType().Name + ": " + e.Message);
                }
                wait = _local.TrySpend(accountId, perSecond, burst);
            }
        }
        if (wait is { } left)
            throw Metrics.BackendMetrics.Refusal(Metrics.RefusalReason.PlayerRate, TooMany(Math.Max(1, (int)Math.Ceiling(left.TotalSeconds)), "Too many requests"));
    }

    private Lane Queue(long accountId)
    {
        var now = time.GetTimestamp();
        Sweep(now);
        var lane = _lanes.GetOrAdd(accountId, _ => new Lane());
        Volatile.Write(ref lane.LastUsed, now);
        if (Interlocked.Increment(ref lane.Waiting) > maxQueued + 1)
        {
            Interlocked.Decrement(ref lane.Waiting);
            throw Metrics.BackendMetrics.Refusal(Metrics.RefusalReason.PlayerQueue, TooMany(1, "Too many requests at once"));
        }
        return lane;
    }

    private static BackendException TooMany(int retryAfterSeconds, string what) =>
        new("429", $"{what}; try again in {retryAfterSeconds.ToString(CultureInfo.InvariantCulture)} s.", new JsonObject { ["retryAfter"] = retryAfterSeconds });

    private void Sweep(long now)
    {
        if (now < Interlocked.Read(ref _nextSweep))
            return;
        Interlocked.Exchange(ref _nextSweep, now + (long)(IdleLaneLife.TotalSeconds * time.TimestampFrequency));
        foreach (var (id, lane) in _lanes)
        {
            // A lane nobody waits in holds nothing worth keeping.
            if (Volatile.Read(ref lane.Waiting) == 0 && lane.Turn.CurrentCount == 1 && time.GetElapsedTime(Volatile.Read(ref lane.LastUsed), now) > IdleLaneLife)
                _lanes.TryRemove(id, out _);
        }
    }

    private sealed class Release(Lane lane) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
                lane.Turn.Release();
        }
    }
}
