using BenchmarkDotNet.Attributes;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;

namespace LunchLine.Bench;

/// <summary>"My rank", "top 10" and a score update on a rank table of one million players.</summary>
[MemoryDiagnoser]
public class RankBenchmarks
{
    private const int Players = 1_000_000;
    private RankTree _tree = null!;
    private long[] _probe = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261223);
        _tree = new RankTree();
        for (var id = 1; id <= Players; id++)
            _tree.Set(id, random.Next(0, 5000), id);
        _probe = [.. Enumerable.Range(0, 4096).Select(_ => (long)random.Next(1, Players + 1))];
    }

    private long NextPlayer() => _probe[_next++ & 4095];

    [Benchmark]
    public int MyRank() => _tree.Find(NextPlayer())!.Value.Rank;

    [Benchmark]
    public int Top10() => _tree.Top(10).Length;

    [Benchmark]
    public void UpdateScore() => _tree.Set(NextPlayer(), _next % 5000, Players + _next);
}

/// <summary>Rebuilding the rank tree of one million players at start-up (the store read is not included).</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class RankRebuildBenchmark
{
    private (long Id, long Score)[] _entries = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _entries = [.. Enumerable.Range(1, 1_000_000).Select(id => ((long)id, (long)random.Next(0, 5000)))];
    }

    [Benchmark]
    public int Rebuild()
    {
        var tree = new RankTree();
        foreach (var (id, score) in _entries)
            tree.Set(id, score, id);
        return tree.Count;
    }

    [Benchmark]
    public int BuildAtOnce() => RankTree.Build([.. _entries.Select(e => (e.Id, e.Score, e.Id))]).Count;
}

/// <summary>
/// "Top 10" with the players' nicknames on a rank table of one million players: the nicknames read from
/// SQLite for every list, against the nickname cache a top list now reads first.
/// </summary>
[MemoryDiagnoser]
public class TopWithNicknamesBenchmarks
{
    private const int Players = 1_000_000;
    private RankTree _tree = null!;
    private SqliteStore _store = null!;
    private string _folder = null!;
    private readonly NicknameCache _cache = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("lunchline-bench-").FullName;
        _store = new SqliteStore(Path.Combine(_folder, "bench.db"));
        var named = _store.Run(s =>
        {
            var ids = new List<long>();
            for (var i = 0; i < 1_000; i++)
                ids.Add(s.InsertAccount(new AccountRecord { InDate = $"bench-{i}", Nickname = $"Player {i}", NicknameKey = $"player {i}", CreatedAt = i }));
            return ids;
        });
        var random = new Random(20261224);
        _tree = RankTree.Build([.. Enumerable.Range(1, Players).Select(id => ((long)id + 10_000, (long)random.Next(0, 5000), (long)id))]);
        // The accounts with nicknames hold the best scores, so they make the top list.
        foreach (var id in named)
            _tree.Set(id, 10_000 + random.Next(0, 1000), id);
        var top = _tree.Top(10);
        _cache.PutRead(_store.Run(s => s.FindNicknames([.. top.Select(e => e.AccountId)]), readOnly: true), _cache.Version);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int NicknamesFromDatabase()
    {
        var top = _tree.Top(10);
        var ids = new long[top.Length];
        for (var i = 0; i < top.Length; i++)
            ids[i] = top[i].AccountId;
        return _store.Run(s => s.FindNicknames(ids), readOnly: true).Count;
    }

    [Benchmark]
    public int NicknamesFromMemory()
    {
        var top = _tree.Top(10);
        var found = 0;
        foreach (var entry in top)
        {
            if (_cache.TryGet(entry.AccountId, out _))
                found++;
        }
        return found;
    }
}
