/*
 * Wraps another rank store and reports the duration and outcome of its awaited calls to
 * BackendMetrics.RedisCall under RedisPart.Ranks. Those methods share one pattern: take a
 * timestamp, await the inner store, set ok, and report in a finally block. Results and exceptions
 * reach the caller unchanged. The start time and the flag are locals, so overlapping calls do not
 * mix their measurements; the only thing the methods share is the inner store, which is disposed
 * along with this wrapper.
 */
using System.Diagnostics;
using LunchLine.Backend.Metrics;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Redis;

/// <summary>A shared rank store whose every call is timed as a Redis call of the ranks, failures included.</summary>
public sealed class MeasuredRankStore(IRankStore inner) : IRankStore
{
    /// <inheritdoc/>
    public string Kind => inner.Kind;

    /// <inheritdoc/>
    public bool Shared => inner.Shared;

    /// <inheritdoc/>
    public async ValueTask ProbeAsync()
    {
        // Taken before the inner call, so a refusal without any round trip is measured too:
        // RedisRankStore throws here at once when it is not connected, which shows as a very short
        // failed call.
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            await inner.ProbeAsync().ConfigureAwait(false);
            // Reached only when the await did not throw; a failure or cancellation leaves ok false
            // for the report.
            ok = true;
        }
        finally
        {
            // With finally and no catch, the call is reported either way and the exception still
            // travels on to the caller.
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask<bool> NeedsFillAsync(string table)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var needs = await inner.NeedsFillAsync(table).ConfigureAwait(false);
            // Success means that the question was answered: false from the inner store, for a
            // table already filled, still counts as ok.
            ok = true;
            return needs;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    // A fill is not timed: it reads the database between its batches, so its time is not Redis's.

    /// <inheritdoc/>
    public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries) => inner.Fill(table, entries);

    /// <inheritdoc/>
    public async ValueTask SetAsync(string table, long accountId, long score, long updatedAt)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            await inner.SetAsync(table, accountId, score, updatedAt).ConfigureAwait(false);
            // Also reached when RedisRankStore's script keeps a later score and writes nothing, as
            // that is not an exception.
            ok = true;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask RemoveAsync(string table, long accountId)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            await inner.RemoveAsync(table, accountId).ConfigureAwait(false);
            ok = true;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask<RankedEntry?> FindAsync(string table, long accountId)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var found = await inner.FindAsync(table, accountId).ConfigureAwait(false);
            // A player without an entry gives null, which is a successful call.
            ok = true;
            return found;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask<IReadOnlyList<RankedEntry>> TopAsync(string table, int limit)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var top = await inner.TopAsync(table, limit).ConfigureAwait(false);
            // RedisRankStore answers a limit of 0 with an empty list without asking Redis; that is
            // still reported, as a successful call.
            ok = true;
            return top;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask<long> CountAsync(string table)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var count = await inner.CountAsync(table).ConfigureAwait(false);
            ok = true;
            return count;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }

    /// <inheritdoc/>
    public void Dispose() => inner.Dispose();
}
