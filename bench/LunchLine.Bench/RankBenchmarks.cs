using BenchmarkDotNet.Attributes;
using LunchLine.Backend.Ranks;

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
    public int Top10() => _tree.Top(10).Count;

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
}
