using System.Collections.Concurrent;

namespace LunchLine.Backend.Admission;

/// <summary>A token bucket per account in this process's memory: one server's own count, never unreachable.</summary>
internal sealed class LocalAccountBudget(TimeProvider time) : IAccountBudget
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<long, Bucket> _buckets = new();
    private long _nextSweep;

    private sealed class Bucket
    {
        public double Tokens;
        public long RefilledAt;
    }

    public ValueTask<TimeSpan?> TrySpendAsync(long accountId, int perSecond, int burst, CancellationToken cancellation = default) =>
        ValueTask.FromResult(TrySpend(accountId, perSecond, burst));

    public TimeSpan? TrySpend(long accountId, int perSecond, int burst)
    {
        var now = time.GetTimestamp();
        Sweep(now, perSecond, burst);
        var bucket = _buckets.GetOrAdd(accountId, _ => new Bucket { Tokens = burst, RefilledAt = now });
        lock (bucket)
        {
            bucket.Tokens = Math.Min(burst, bucket.Tokens + (time.GetElapsedTime(bucket.RefilledAt, now).TotalSeconds * perSecond));
            bucket.RefilledAt = now;
            if (bucket.Tokens < 1)
                return TimeSpan.FromSeconds((1 - bucket.Tokens) / perSecond);
            bucket.Tokens -= 1;
            return null;
        }
    }

    private void Sweep(long now, int perSecond, int burst)
    {
        if (now < Interlocked.Read(ref _nextSweep))
            return;
        Interlocked.Exchange(ref _nextSweep, now + (long)(SweepEvery.TotalSeconds * time.TimestampFrequency));
        foreach (var (id, bucket) in _buckets)
        {
            // A bucket that has refilled is the same as none. A call that took it just before it goes spends from
            // the dropped one, which costs that player one call at most.
            bool full;
            lock (bucket)
                full = bucket.Tokens + (time.GetElapsedTime(bucket.RefilledAt, now).TotalSeconds * perSecond) >= burst;
            if (full)
                _buckets.TryRemove(id, out _);
        }
    }
}
