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
    public void Probe() => Timed(() => inner.Probe());

    /// <inheritdoc/>
    public bool NeedsFill(string table) => Timed(() => inner.NeedsFill(table));

    /// <inheritdoc/>
    public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries) => inner.Fill(table, entries);

    /// <inheritdoc/>
    public void Set(string table, long accountId, long score, long updatedAt) => Timed(() => inner.Set(table, accountId, score, updatedAt));

    /// <inheritdoc/>
    public void Remove(string table, long accountId) => Timed(() => inner.Remove(table, accountId));

    /// <inheritdoc/>
    public RankedEntry? Find(string table, long accountId) => Timed(() => inner.Find(table, accountId));

    /// <inheritdoc/>
    public IReadOnlyList<RankedEntry> Top(string table, int limit) => Timed(() => inner.Top(table, limit));

    /// <inheritdoc/>
    public long Count(string table) => Timed(() => inner.Count(table));

    /// <inheritdoc/>
    public void Dispose() => inner.Dispose();

    // A fill is left out: it reads the database between its batches, so its time is not Redis's.
    private static void Timed(Action call) => Timed(() =>
    {
        call();
        return true;
    });

    private static T Timed<T>(Func<T> call)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var result = call();
            ok = true;
            return result;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Ranks, started, ok);
        }
    }
}
