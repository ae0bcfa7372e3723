using System.Collections.Concurrent;
using System.Diagnostics;

namespace LunchLine.LoadTool;

/// <summary>
/// What the simulated players saw: the latency of every answered call, the calls answered with a failure, and the
/// calls that got no answer at all (the connection refused, reset or closed mid-call: a server that died, a balancer
/// that gave up). A transport error is counted and the player carries on with its next call.
/// </summary>
internal sealed class PlayRecord
{
    private readonly long _started = Stopwatch.GetTimestamp();

    public ConcurrentDictionary<string, ConcurrentBag<double>> Latencies { get; } = new(StringComparer.Ordinal);
    public ConcurrentDictionary<string, int> Failures { get; } = new(StringComparer.Ordinal);
    public ConcurrentDictionary<string, int> TransportErrors { get; } = new(StringComparer.Ordinal);

    /// <summary>Calls answered in each second since the record began (only kept when asked for).</summary>
    public ConcurrentDictionary<int, int>? AnsweredPerSecond { get; init; }

    /// <summary>When set, every player round also inserts one row whose key is kept once acknowledged.</summary>
    public WriteLedger? Ledger { get; init; }

    public int Answered => Latencies.Values.Sum(b => b.Count);
    public int FailureCount => Failures.Values.Sum();
    public int TransportErrorCount => TransportErrors.Values.Sum();

    public void Answer(string operation, double milliseconds)
    {
        Latencies.GetOrAdd(operation, _ => []).Add(milliseconds);
        AnsweredPerSecond?.AddOrUpdate((int)Stopwatch.GetElapsedTime(_started).TotalSeconds, 1, (_, n) => n + 1);
    }

    public void Fail(string operation) => Failures.AddOrUpdate(operation, 1, (_, n) => n + 1);

    public void TransportError(string operation) => TransportErrors.AddOrUpdate(operation, 1, (_, n) => n + 1);

    /// <summary>The <paramref name="q"/> quantile of every answered call's latency, in milliseconds.</summary>
    public double Percentile(double q) => Quantile([.. Latencies.Values.SelectMany(b => b).Order()], q);

    public double Percentile(string operation, double q) =>
        Latencies.TryGetValue(operation, out var bag) ? Quantile([.. bag.Order()], q) : double.NaN;

    private static double Quantile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>The per-operation latency table and the failure and transport-error counts, in Markdown.</summary>
    public void Print(TextWriter output)
    {
        output.WriteLine("| operation | count | p50 ms | p95 ms | p99 ms | max ms |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var (operation, bag) in Latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var sorted = bag.Order().ToArray();
            output.WriteLine($"| {operation} | {sorted.Length} | {Quantile(sorted, 0.5):0.00} | {Quantile(sorted, 0.95):0.00} | {Quantile(sorted, 0.99):0.00} | {sorted[^1]:0.00} |");
        }
        foreach (var (operation, count) in Failures.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"failed {operation}: {count}");
        foreach (var (operation, count) in TransportErrors.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"no answer (transport error) {operation}: {count}");
    }
}

/// <summary>The rows a kill run's players were told were written, and the ones whose fate they never learnt.</summary>
internal sealed class WriteLedger
{
    /// <summary>A player stops adding ledger rows here, below the per-player row cap of the table they go to.</summary>
    public const int RowsPerPlayer = 800;

    public ConcurrentBag<string> Acknowledged { get; } = [];

    /// <summary>The item ids of ledger inserts that got a transport error or a failure: written or not, nobody knows.</summary>
    public ConcurrentBag<string> Unknown { get; } = [];
}
