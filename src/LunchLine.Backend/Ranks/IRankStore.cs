using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Ranks;

/// <summary>
/// Where the rank tables' order is kept: in this process, or shared by several servers. The best scores in the
/// database stay the truth; a rank store is only an index over them and can always be filled again from it.
/// Order: higher score first; on equal scores the earlier score first; then the lower account id.
/// </summary>
public interface IRankStore : IDisposable
{
    /// <summary>The kind, as the settings name it ("memory", "redis").</summary>
    string Kind { get; }

    /// <summary>Proves the rank store answers now; throws when it cannot (readiness checks call it).</summary>
    ValueTask ProbeAsync();

    /// <summary>True when every server sees the same order at once, so no server needs to take in the others' scores.</summary>
    bool Shared { get; }

    /// <summary>True when the table holds nothing yet and must be filled from the database.</summary>
    ValueTask<bool> NeedsFillAsync(string table);

    /// <summary>
    /// Puts the database's scores, read in batches, into the table: an in-process store replaces its order with
    /// them; a shared store merges them, a player's later score winning, so scores other servers set meanwhile stay.
    /// </summary>
    void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries);

    // The calls a request makes answer through ValueTasks: a shared store's round trip then holds no thread, and
    // an in-process store answers at once without allocating.

    /// <summary>Sets the player's score, replacing an earlier one (a score older than the one held changes nothing in a shared store).</summary>
    ValueTask SetAsync(string table, long accountId, long score, long updatedAt);

    /// <summary>Takes the player out of the table.</summary>
    ValueTask RemoveAsync(string table, long accountId);

    /// <summary>The player's 1-based rank and score, or null when the player has no score in the table.</summary>
    ValueTask<RankedEntry?> FindAsync(string table, long accountId);

    /// <summary>The first <paramref name="limit"/> players in rank order.</summary>
    ValueTask<IReadOnlyList<RankedEntry>> TopAsync(string table, int limit);

    /// <summary>How many players the table ranks.</summary>
    ValueTask<long> CountAsync(string table);
}
