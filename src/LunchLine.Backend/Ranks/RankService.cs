using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging;

namespace LunchLine.Backend.Ranks;

/// <summary>
/// The rank tables in memory: one order-statistic tree per table, rebuilt from the store at start-up and, for
/// several servers over one database, refreshed from the scores the others wrote. The store stays the truth.
/// </summary>
public sealed class RankService : IDisposable
{
    private const int BatchSize = 10_000;

    private readonly IBackendStore _store;
    private readonly ILogger _log;
    private readonly Dictionary<string, RankTableOptions> _tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RankTree> _trees = new(StringComparer.Ordinal);
    private readonly ITimer? _refresh;
    private long _readUpTo;

    /// <summary>Builds the trees from <paramref name="store"/>; <paramref name="refreshEvery"/> (null for a single server) is how often other servers' scores are taken in.</summary>
    public RankService(IBackendStore store, IEnumerable<RankTableOptions> tables, TimeProvider time, TimeSpan? refreshEvery, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(time);
        _store = store;
        _log = log;
        foreach (var table in tables)
            _tables.TryAdd(table.Id, table);
        Rebuild();
        if (refreshEvery is { } every && every > TimeSpan.Zero)
            _refresh = time.CreateTimer(_ => Refresh(), null, every, every);
    }

    /// <summary>The rank table and its tree; a "404" <see cref="BackendException"/> when there is none.</summary>
    public (RankTableOptions Options, RankTree Tree) Table(string id)
    {
        lock (_trees)
        {
            return _tables.TryGetValue(id, out var options) && _trees.TryGetValue(id, out var tree)
                ? (options, tree)
                : throw BackendException.NotFound($"No rank table '{id}'.");
        }
    }

    /// <summary>Takes a withdrawn player out of every table.</summary>
    public void Remove(long accountId)
    {
        lock (_trees)
        {
            foreach (var tree in _trees.Values)
                tree.Remove(accountId);
        }
    }

    /// <summary>Rebuilds every tree from the store, reading in batches.</summary>
    public void Rebuild()
    {
        lock (_trees)
        {
            _trees.Clear();
            foreach (var id in _tables.Keys)
            {
                var tree = new RankTree();
                var after = 0L;
                while (true)
                {
                    var batch = _store.Run(s => s.ReadRanks(id, after, BatchSize), readOnly: true);
                    foreach (var entry in batch)
                    {
                        tree.Set(entry.AccountId, entry.Score, entry.UpdatedAt);
                        _readUpTo = Math.Max(_readUpTo, entry.UpdatedAt);
                    }
                    if (batch.Count < BatchSize)
                        break;
                    after = batch[^1].AccountId;
                }
                _trees[id] = tree;
            }
        }
    }

    /// <summary>
    /// Takes in the scores that other servers over the same database wrote since the last look, so every
    /// server's trees follow the shared store. Scores are re-read with a margin, because servers' clocks differ
    /// a little; setting a score twice changes nothing.
    /// </summary>
    public void Refresh()
    {
        var margin = (long)TimeSpan.FromSeconds(10).TotalMilliseconds;
        var since = Interlocked.Read(ref _readUpTo) - margin;
        var newest = since;
        try
        {
            List<(RankTree Tree, string Id)> trees;
            lock (_trees)
                trees = [.. _trees.Select(t => (t.Value, t.Key))];
            foreach (var (tree, id) in trees)
            {
                foreach (var entry in _store.Run(s => s.ReadRanksSince(id, since, 100_000), readOnly: true))
                {
                    tree.Set(entry.AccountId, entry.Score, entry.UpdatedAt);
                    newest = Math.Max(newest, entry.UpdatedAt);
                }
            }
            Interlocked.Exchange(ref _readUpTo, Math.Max(newest, since + margin));
        }
        catch (Exception e)
        {
            // The next tick tries again; a missed refresh only delays other servers' scores.
            _log.LogWarning("Rank refresh failed: {Error}", e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Stops the refresh timer.</summary>
    public void Dispose() => _refresh?.Dispose();
}
