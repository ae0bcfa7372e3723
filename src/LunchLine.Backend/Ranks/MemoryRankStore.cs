using System.Collections.Concurrent;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Ranks;

/// <summary>One order-statistic tree per table in this process: the embedded service and a single server.</summary>
public sealed class MemoryRankStore : IRankStore
{
    private readonly ConcurrentDictionary<string, RankTree> _trees = new(StringComparer.Ordinal);

    // Only writers and the swap take it; "my rank" and top lists never wait for it.
    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<(long AccountId, long Score, long UpdatedAt, bool Removed)>> _filling = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public string Kind => "memory";

    /// <inheritdoc/>
    public ValueTask ProbeAsync() => ValueTask.CompletedTask;

    /// <inheritdoc/>
    public bool Shared => false;

    /// <inheritdoc/>
    public ValueTask<bool> NeedsFillAsync(string table) => new(!_trees.ContainsKey(table));

    /// <inheritdoc/>
    public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries)
    {
        // Built aside and swapped in whole, so no call ever reads a half-filled table and rank calls go on
        // being answered from the old one meanwhile. Scores set or removed during the fill are noted and
        // done again on the new table before the swap, since the read may have passed them already.
        var changes = new List<(long AccountId, long Score, long UpdatedAt, bool Removed)>();
        lock (_gate)
            _filling[table] = changes;
        try
        {
            var read = new List<(long AccountId, long Score, long UpdatedAt)>();
            foreach (var batch in entries)
            {
                foreach (var entry in batch)
                    read.Add((entry.AccountId, entry.Score, entry.UpdatedAt));
            }
            var tree = RankTree.Build(read);
            lock (_gate)
            {
                foreach (var (id, score, updatedAt, removed) in changes)
                {
                    if (removed)
                        tree.Remove(id);
                    else
                        tree.Set(id, score, updatedAt);
                }
                _trees[table] = tree;
            }
        }
        finally
        {
            lock (_gate)
                _filling.Remove(table);
        }
    }

    // Every call answers at once: the ValueTasks below are completed ones and allocate nothing.

    /// <inheritdoc/>
    public ValueTask SetAsync(string table, long accountId, long score, long updatedAt)
    {
        lock (_gate)
        {
            Tree(table).Set(accountId, score, updatedAt);
            if (_filling.TryGetValue(table, out var changes))
                changes.Add((accountId, score, updatedAt, false));
        }
        return ValueTask.CompletedTask;
    }

    /// <inheritdoc/>
    public ValueTask RemoveAsync(string table, long accountId)
    {
        lock (_gate)
        {
            Tree(table).Remove(accountId);
            if (_filling.TryGetValue(table, out var changes))
                changes.Add((accountId, 0, 0, true));
        }
        return ValueTask.CompletedTask;
    }

    /// <inheritdoc/>
    public ValueTask<RankedEntry?> FindAsync(string table, long accountId) => new(Tree(table).Find(accountId));

    /// <inheritdoc/>
    public ValueTask<IReadOnlyList<RankedEntry>> TopAsync(string table, int limit) => new(Tree(table).Top(limit));

    /// <inheritdoc/>
    public ValueTask<long> CountAsync(string table) => new(_trees.TryGetValue(table, out var tree) ? tree.Count : 0);

    private RankTree Tree(string table) => _trees.GetOrAdd(table, _ => new RankTree());

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
