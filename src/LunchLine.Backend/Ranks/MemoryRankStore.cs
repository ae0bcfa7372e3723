using System.Collections.Concurrent;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Ranks;

/// <summary>One order-statistic tree per table in this process: the embedded service and a single server.</summary>
public sealed class MemoryRankStore : IRankStore
{
    private readonly ConcurrentDictionary<string, RankTree> _trees = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public string Kind => "memory";

    /// <inheritdoc/>
    public void Probe()
    {
    }

    /// <inheritdoc/>
    public bool Shared => false;

    /// <inheritdoc/>
    public bool NeedsFill(string table) => !_trees.ContainsKey(table);

    /// <inheritdoc/>
    public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries)
    {
        // Built aside and swapped in whole, so no call ever reads a half-filled table.
        var tree = new RankTree();
        foreach (var batch in entries)
        {
            foreach (var entry in batch)
                tree.Set(entry.AccountId, entry.Score, entry.UpdatedAt);
        }
        _trees[table] = tree;
    }

    /// <inheritdoc/>
    public void Set(string table, long accountId, long score, long updatedAt) => Tree(table).Set(accountId, score, updatedAt);

    /// <inheritdoc/>
    public void Remove(string table, long accountId) => Tree(table).Remove(accountId);

    /// <inheritdoc/>
    public RankedEntry? Find(string table, long accountId) => Tree(table).Find(accountId);

    /// <inheritdoc/>
    public IReadOnlyList<RankedEntry> Top(string table, int limit) => Tree(table).Top(limit);

    private RankTree Tree(string table) => _trees.GetOrAdd(table, _ => new RankTree());

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
