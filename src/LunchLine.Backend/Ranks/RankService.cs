using System.Collections.Concurrent;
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
    /// <summary>Scores read from the store per transaction when a table is filled.</summary>
    public const int BatchSize = 10_000;

    /// <summary>Ranges of a table read at once in a rebuild.</summary>
    private const int MaxReaders = 4;

    /// <summary>Scores per read (tests make it small to read many batches and ranges).</summary>
    internal int ReadBatchSize { get; set; } = BatchSize;

    /// <summary>How often a shared rank store is checked for having lost its data (a Redis restarted empty).</summary>
    public static readonly TimeSpan RefillCheckInterval = TimeSpan.FromSeconds(5);

    private readonly IBackendStore _store;
    private readonly IRankStore _ranks;
    private readonly ILogger _log;
    private readonly Dictionary<string, RankTableOptions> _tables = new(StringComparer.Ordinal);
    private readonly ITimer? _refresh;
    private readonly ITimer? _refillCheck;
    private readonly Lock _fill = new();
    private int _checking;
    private readonly ConcurrentDictionary<string, long> _sizes = new(StringComparer.Ordinal);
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
            // Start-up, before any call is taken: waiting here holds up no player.
            if (ranks.NeedsFillAsync(id).AsTask().GetAwaiter().GetResult())
                FillFromStore(id);
        }
        if (!ranks.Shared && refreshEvery is { } every && every > TimeSpan.Zero)
            _refresh = time.CreateTimer(_ => Refresh(), null, every, every);
        if (ranks.Shared)
            _refillCheck = time.CreateTimer(_ => _ = RefillWhereEmptyAsync(), null, RefillCheckInterval, RefillCheckInterval);
    }

    /// <summary>
    /// Fills again every table a shared rank store has lost, while rank calls go on being answered from what
    /// it holds; one server's fill at a time here, and fills of several servers merge harmlessly. The check
    /// awaits the rank store, and a fill runs on a thread of its own, so neither holds a pool thread that calls need.
    /// </summary>
    public async Task RefillWhereEmptyAsync()
    {
        // Other servers' nickname changes reach this one's top lists by the next check.
        Nicknames.Clear();
        // A check still waiting on a slow rank store is not started again beside it.
        if (Interlocked.Exchange(ref _checking, 1) == 1)
            return;
        try
        {
            foreach (var id in _tables.Keys)
            {
                if (await _ranks.NeedsFillAsync(id).ConfigureAwait(false))
                    await Task.Factory.StartNew(() => Refill(id), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            // The next check tries again; until then ranks are answered from what the rank store holds.
            _log.LogWarning("Rank refill check failed: {Error}", e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            Volatile.Write(ref _checking, 0);
        }
    }

    private void Refill(string id)
    {
        // A rebuild filling meanwhile fills this table too.
        if (!_fill.TryEnter())
            return;
        try
        {
            _log.LogWarning("Rank table {Table} was empty in the {Kind} rank store; filling it from the database.", id, _ranks.Kind);
            _ranks.Fill(id, ReadAll(id));
        }
        finally
        {
            _fill.Exit();
        }
    }

    /// <summary>The nicknames top lists show, kept here so a top list reads no database.</summary>
    public NicknameCache Nicknames { get; } = new();

    /// <summary>
    /// How many players each rank table holds (for the metrics): an in-process rank store is asked now, a shared one's
    /// sizes are those <see cref="ReadSizesAsync"/> read last (none while it cannot be read).
    /// </summary>
    public IEnumerable<(string Table, long Entries)> Sizes() => _ranks.Shared
        ? _sizes.Select(e => (e.Key, e.Value))
        : _tables.Keys.Select(id => (id, _ranks.CountAsync(id).AsTask().GetAwaiter().GetResult()));

    /// <summary>Reads a shared rank store's sizes, awaited before a scrape so that its callbacks answer at once.</summary>
    public async ValueTask ReadSizesAsync()
    {
        if (!_ranks.Shared)
            return;
        try
        {
            foreach (var id in _tables.Keys)
                _sizes[id] = await _ranks.CountAsync(id).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A rank store that cannot answer now (Redis down) leaves its tables out of the scrape; readiness reports it.
            _sizes.Clear();
            _log.LogWarning("Could not read the rank sizes: {Error}", e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The rank store underneath, for readiness checks.</summary>
    public IRankStore Store => _ranks;

    /// <summary>The rank table's settings; a "404" <see cref="BackendException"/> when there is none.</summary>
    public RankTableOptions Table(string id) =>
        _tables.TryGetValue(id, out var options) ? options : throw BackendException.NotFound($"No rank table '{id}'.");

    /// <summary>Ranks the player's acknowledged best score.</summary>
    public ValueTask SetAsync(RankTableOptions table, long accountId, long score, long updatedAt) => _ranks.SetAsync(table.Id, accountId, score, updatedAt);

    /// <summary>The player's rank and score, or null when the player has none here.</summary>
    public ValueTask<RankedEntry?> FindAsync(RankTableOptions table, long accountId) => _ranks.FindAsync(table.Id, accountId);

    /// <summary>The first <paramref name="limit"/> players.</summary>
    public ValueTask<IReadOnlyList<RankedEntry>> TopAsync(RankTableOptions table, int limit) => _ranks.TopAsync(table.Id, limit);

    /// <summary>Takes the player out of one table (a withdrawal seen late).</summary>
    public ValueTask RemoveAsync(RankTableOptions table, long accountId) => _ranks.RemoveAsync(table.Id, accountId);

    /// <summary>Takes a withdrawn player out of every table.</summary>
    public async ValueTask RemoveAsync(long accountId)
    {
        Nicknames.Forget(accountId);
        foreach (var id in _tables.Keys)
            await _ranks.RemoveAsync(id, accountId).ConfigureAwait(false);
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

    /// <summary>
    /// The table's scores in batches, read by up to <see cref="MaxReaders"/> transactions at once, each over its own
    /// range of account ids, so a rebuild waits for the database's reading speed once, not once per range. Batches
    /// come in the order they are read; a fill does not depend on it.
    /// </summary>
    private IEnumerable<IReadOnlyList<RankEntryRecord>> ReadAll(string id)
    {
        if (_store.Run(s => s.RankAccountRange(id), readOnly: true) is not { } range)
            yield break;
        var span = range.Highest - range.Lowest + 1;
        var parts = (int)Math.Clamp(span / (4L * ReadBatchSize), 1, MaxReaders);
        var width = (span + parts - 1) / parts;
        using var stop = new CancellationTokenSource();
        using var batches = new BlockingCollection<IReadOnlyList<RankEntryRecord>>(boundedCapacity: 2 * parts);
        var readers = new Task[parts];
        for (var part = 0; part < parts; part++)
        {
            var after = range.Lowest - 1 + part * width;
            var through = part == parts - 1 ? range.Highest : after + width;
            readers[part] = Task.Run(() => ReadRange(id, after, through, batches, stop.Token));
        }
        var done = Task.WhenAll(readers).ContinueWith(_ => batches.CompleteAdding(), TaskScheduler.Default);
        try
        {
            foreach (var batch in batches.GetConsumingEnumerable())
                yield return batch;
            // A failed range must fail the fill, not leave it short.
            foreach (var reader in readers)
                reader.GetAwaiter().GetResult();
        }
        finally
        {
            // The fill may stop early (it failed, or it was given up); no reader may then wait on a full queue for ever.
            stop.Cancel();
            done.GetAwaiter().GetResult();
        }
    }

    private void ReadRange(string id, long after, long through, BlockingCollection<IReadOnlyList<RankEntryRecord>> batches, CancellationToken stop)
    {
        while (after < through)
        {
            var from = after;
            var batch = _store.Run(s => s.ReadRanks(id, from, ReadBatchSize, through), readOnly: true);
            foreach (var entry in batch)
                InterlockedMax(ref _readUpTo, entry.UpdatedAt);
            if (batch.Count > 0)
                batches.Add(batch, stop);
            if (batch.Count < ReadBatchSize)
                return;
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
        // Other servers' nickname changes and withdrawals are read again with their scores.
        Nicknames.Clear();
        try
        {
            foreach (var id in _tables.Keys)
            {
                foreach (var entry in _store.Run(s => s.ReadRanksSince(id, since, 100_000), readOnly: true))
                {
                    // Only a store of this process's own is refreshed, and it answers at once; a timer thread may wait.
                    _ranks.SetAsync(id, entry.AccountId, entry.Score, entry.UpdatedAt).AsTask().GetAwaiter().GetResult();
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
        _refillCheck?.Dispose();
        _ranks.Dispose();
    }
}
