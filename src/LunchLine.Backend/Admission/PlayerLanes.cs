using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Admission;

/// <summary>
/// One lane per account: a player's calls run one at a time on this server, in the order they arrived, and
/// spend from the player's request budget. A player's burst therefore holds at most one store connection
/// (waiting on its own row lock holds none), queues without a thread while it waits its turn, and is refused
/// with "429" once the budget or the queue is used up, so it can never drain what the other players share.
/// Running one at a time also lets each call's effects (a rank tree, a cache) follow the store's commit order.
/// </summary>
internal sealed class PlayerLanes(TimeProvider time, int perSecond, int burst, int maxQueued)
{
    private static readonly TimeSpan IdleLaneLife = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<long, Lane> _lanes = new();
    private long _nextSweep;

    private sealed class Lane
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public readonly Lock Budget = new();
        public double Tokens;
        public long RefilledAt;
        public int Waiting;
        public long LastUsed;
    }

    /// <summary>Waits, without a thread, for the player's turn; a "429" <see cref="BackendException"/> beyond the budget or the queue.</summary>
    public async ValueTask<IDisposable> EnterAsync(long accountId, CancellationToken cancellation)
    {
        var lane = Admit(accountId);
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
        var lane = Admit(accountId);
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

    private Lane Admit(long accountId)
    {
        var now = time.GetTimestamp();
        Sweep(now);
        var lane = _lanes.GetOrAdd(accountId, _ => new Lane { Tokens = burst, RefilledAt = now });
        Volatile.Write(ref lane.LastUsed, now);
        if (perSecond > 0)
        {
            lock (lane.Budget)
            {
                var seconds = time.GetElapsedTime(lane.RefilledAt, now).TotalSeconds;
                lane.Tokens = Math.Min(burst, lane.Tokens + (seconds * perSecond));
                lane.RefilledAt = now;
                if (lane.Tokens < 1)
                    throw TooMany(Math.Max(1, (int)Math.Ceiling((1 - lane.Tokens) / perSecond)), "Too many requests");
                lane.Tokens -= 1;
            }
        }
        if (Interlocked.Increment(ref lane.Waiting) > maxQueued + 1)
        {
            Interlocked.Decrement(ref lane.Waiting);
            throw TooMany(1, "Too many requests at once");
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
            // A lane nobody waits in and whose budget has refilled holds nothing worth keeping.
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
