using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging;

namespace LunchLine.Backend.Ranks;

/// <summary>
/// The rank tables over a <see cref="IRankStore"/>: filled from the database at start-up when the rank store
/// is empty and, for several servers sharing one database but each ranking in its own memory, refreshed from
/// the scores the others wrote. The database stays the truth.
/// </summary>
public sealed class RankService : IDisposable
{
    private const int BatchSize = 10_000;

    private readonly IBackendStore _store;
    private readonly IRankStore _ranks;
    private readonly ILogger _log;
    private readonly Dictionary<string, RankTableOptions> _tables = new(StringComparer.Ordinal);
    private readonly ITimer? _refresh;
    private readonly Lock _fill = new();
    private long _readUpTo;

    /// <summary>
    /// Fills <paramref name="ranks"/> from <paramref name="store"/> where it is empty; <paramref name="refreshEvery"/>
    /// (null for a single server) is how often other servers' scores are taken in when the rank store is not shared.
    /// </summary>
    public RankService(IBackendStore store, IEnumerable<RankTableOptions> tables, TimeProvider time, TimeSpan? refreshEvery, ILogger log, IRankStore ranks)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(time);
        _store = store;
        _ranks = ranks;
        _log = log;
        foreach (var table in tables)
            _tables.TryAdd(table.Id, table);
        foreach (var id in _tables.Keys)
        {
            if (ranks.NeedsFill(id))
                FillFromStore(id);
        }
        if (!ranks.Shared && refreshEvery is { } every && every > TimeSpan.Zero)
            _refresh = time.CreateTimer(_ => Refresh(), null, every, every);
    }

    /// <summary>The rank store underneath, for readiness checks.</summary>
    public IRankStore Store => _ranks;

    /// <summary>The rank table's settings; a "404" <see cref="BackendException"/> when there is none.</summary>
    public RankTableOptions Table(string id) =>
        _tables.TryGetValue(id, out var options) ? options : throw BackendException.NotFound($"No rank table '{id}'.");

    /// <summary>Ranks the player's acknowledged best score.</summary>
    public void Set(RankTableOptions table, long accountId, long score, long updatedAt) => _ranks.Set(table.Id, accountId, score, updatedAt);

    /// <summary>The player's rank and score, or null when the player has none here.</summary>
    public RankedEntry? Find(RankTableOptions table, long accountId) => _ranks.Find(table.Id, accountId);

    /// <summary>The first <paramref name="limit"/> players.</summary>
    public IReadOnlyList<RankedEntry> Top(RankTableOptions table, int limit) => _ranks.Top(table.Id, limit);

    /// <summary>Takes the player out of one table (a withdrawal seen late).</summary>
    public void Remove(RankTableOptions table, long accountId) => _ranks.Remove(table.Id, accountId);

    /// <summary>Takes a withdrawn player out of every table.</summary>
    public void Remove(long accountId)
    {
        foreach (var id in _tables.Keys)
            _ranks.Remove(id, accountId);
    }

    /// <summary>Fills every table again from the store.</summary>
    public void Rebuild()
    {
        foreach (var id in _tables.Keys)
            FillFromStore(id);
    }

    private void FillFromStore(string id)
    {
        lock (_fill)
            _ranks.Fill(id, ReadAll(id));
    }

    private IEnumerable<IReadOnlyList<RankEntryRecord>> ReadAll(string id)
    {
        var after = 0L;
        while (true)
        {
            var batch = _store.Run(s => s.ReadRanks(id, after, BatchSize), readOnly: true);
            foreach (var entry in batch)
                InterlockedMax(ref _readUpTo, entry.UpdatedAt);
            yield return batch;
            if (batch.Count < BatchSize)
                yield break;
            after = batch[^1].AccountId;
        }
    }

    /// <summary>
    /// Takes in the scores that other servers over the same database wrote since the last look, so every
    /// server's own order follows the shared store. Scores are re-read with a margin, because servers' clocks
    /// differ a little; setting a score twice changes nothing.
    /// </summary>
    public void Refresh()
    {
        var margin = (long)TimeSpan.FromSeconds(10).TotalMilliseconds;
        var since = Interlocked.Read(ref _readUpTo) - margin;
        var newest = since;
        try
        {
            foreach (var id in _tables.Keys)
            {
                foreach (var entry in _store.Run(s => s.ReadRanksSince(id, since, 100_000), readOnly: true))
                {
                    _ranks.Set(id, entry.AccountId, entry.Score, entry.UpdatedAt);
                    newest = Math.Max(newest, entry.UpdatedAt);
                }
            }
            InterlockedMax(ref _readUpTo, Math.Max(newest, since + margin));
        }
        catch (Exception e)
        {
            // The next tick tries again; a missed refresh only delays other servers' scores.
            _log.LogWarning("Rank refresh failed: {Error}", e.GetType().Name + ": " + e.Message);
        }
    }

    private static void InterlockedMax(ref long target, long value)
    {
        for (var seen = Interlocked.Read(ref target); value > seen;)
        {
            var was = Interlocked.CompareExchange(ref target, value, seen);
            if (was == seen)
                return;
            seen = was;
        }
    }

    /// <summary>Stops the refresh timer and lets go of the rank store.</summary>
    public void Dispose()
    {
        _refresh?.Dispose();
        _ranks.Dispose();
    }
}
