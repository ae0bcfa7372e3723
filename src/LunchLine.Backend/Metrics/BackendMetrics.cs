using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace LunchLine.Backend.Metrics;

/// <summary>
/// The service's measurements, on one process-wide meter named <see cref="MeterName"/> that a host exports
/// (the server through OpenTelemetry) or ignores (the embedded backend: with nobody listening each record is a
/// flag test). Process-wide because the stores and the Redis clients are built before the core and by the host;
/// a static meter keeps every hook a single call. Every label value comes from a fixed set
/// (<see cref="MetricLabels"/>), so no caller can make new series by sending new names.
/// </summary>
public static class BackendMetrics
{
    /// <summary>The meter's name, for a host to subscribe to.</summary>
    public const string MeterName = "LunchLine.Backend";

    private static readonly Meter Meter = new(MeterName, typeof(BackendMetrics).Assembly.GetName().Version?.ToString());

    /// <summary>Bucket bounds in seconds: 0.1 ms to 10 s, about three per decade, as a call or a transaction spans.</summary>
    public static readonly IReadOnlyList<double> LatencyBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private static readonly InstrumentAdvice<double> LatencyAdvice = new() { HistogramBucketBoundaries = LatencyBuckets };

    private static readonly Counter<long> Calls = Meter.CreateCounter<long>(
        "lunchline.backend.calls", "{call}", "Operations answered, by operation and status code.");

    private static readonly Histogram<double> CallDuration = Meter.CreateHistogram(
        "lunchline.backend.call.duration", "s", "Time from a call's arrival at the core to its answer, by operation.", advice: LatencyAdvice);

    private static readonly Histogram<double> StoreDuration = Meter.CreateHistogram(
        "lunchline.backend.store.duration", "s", "Time of one store transaction as its caller waits for it (for a connection, a row lock, the shared commit, retries), by store and kind (read or write).", advice: LatencyAdvice);

    private static readonly Histogram<double> RedisDuration = Meter.CreateHistogram(
        "lunchline.backend.redis.duration", "s", "Time of one call to the shared Redis, by the part that made it and its outcome.", advice: LatencyAdvice);

    private static readonly Counter<long> Refusals = Meter.CreateCounter<long>(
        "lunchline.backend.admission.refusals", "{refusal}", "Calls refused with 429 before any work, by reason.");

    private static readonly Counter<long> SessionLookups = Meter.CreateCounter<long>(
        "lunchline.backend.session_cache.lookups", "{lookup}", "Bearer tokens checked.");

    private static readonly Counter<long> SessionMisses = Meter.CreateCounter<long>(
        "lunchline.backend.session_cache.misses", "{lookup}", "Bearer tokens the session cache could not answer, so the store was asked.");

    // Each live core adds how to read its rank tables' sizes; a scrape reads them, nothing is counted per call.
    private static readonly Lock RankSourcesGate = new();
    private static readonly List<Func<IEnumerable<(string Table, long Entries)>>> RankSources = [];
    private static readonly List<Func<ValueTask>> RankReads = [];

    static BackendMetrics() => Meter.CreateObservableGauge(
        "lunchline.backend.rank.entries", ObserveRanks, "{entry}", "Players ranked in each rank table.");

    /// <summary>One answered call; <paramref name="operation"/> and <paramref name="statusCode"/> outside the known sets count as "unknown" and "other".</summary>
    public static void Call(string operation, string statusCode, TimeSpan elapsed)
    {
        if (!Calls.Enabled && !CallDuration.Enabled)
            return;
        var name = MetricLabels.Operation(operation);
        Calls.Add(1, new("operation", name), new("code", MetricLabels.StatusCode(statusCode)));
        CallDuration.Record(elapsed.TotalSeconds, new KeyValuePair<string, object?>("operation", name));
    }

    /// <summary>One transaction begun at <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp) on the store of kind <paramref name="store"/>.</summary>
    public static void StoreTransaction(string store, bool readOnly, long started)
    {
        if (StoreDuration.Enabled)
            StoreDuration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new("store", MetricLabels.Store(store)), new("kind", readOnly ? "read" : "write"));
    }

    /// <summary>Times one store transaction from now until it is disposed, as the caller waits for it, retries and failures included.</summary>
    public static StoreTiming TimeStore(string store, bool readOnly) => new(store, readOnly, Stopwatch.GetTimestamp());

    /// <summary>One Redis call begun at <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp); <paramref name="ok"/> is false when it failed.</summary>
    public static void RedisCall(RedisPart part, long started, bool ok)
    {
        if (RedisDuration.Enabled)
            RedisDuration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new("part", MetricLabels.Of(part)), new("outcome", ok ? "ok" : "error"));
    }

    /// <summary>One call refused before it ran.</summary>
    public static void Refused(RefusalReason reason) => Refusals.Add(1, new KeyValuePair<string, object?>("reason", MetricLabels.Of(reason)));

    /// <summary>Counts the refusal and hands <paramref name="error"/> back, for a throw site: <c>throw BackendMetrics.Refusal(reason, new ...)</c>.</summary>
    public static T Refusal<T>(RefusalReason reason, T error) where T : Exception
    {
        Refused(reason);
        return error;
    }

    /// <summary>One bearer token being checked.</summary>
    public static void SessionLookup() => SessionLookups.Add(1);

    /// <summary>One bearer token the session cache could not answer.</summary>
    public static void SessionMiss() => SessionMisses.Add(1);

    /// <summary>
    /// Reports <paramref name="sizes"/> (each rank table's id and entry count) on every scrape until the answer is disposed;
    /// <paramref name="readBefore"/>, awaited by <see cref="ReadBeforeScrapeAsync"/>, reads what <paramref name="sizes"/> then
    /// answers at once (a shared rank store's sizes: a scrape's callbacks cannot await, and must not hold a pool thread).
    /// </summary>
    public static IDisposable TrackRanks(Func<IEnumerable<(string Table, long Entries)>> sizes, Func<ValueTask>? readBefore = null)
    {
        lock (RankSourcesGate)
        {
            RankSources.Add(sizes);
            if (readBefore is not null)
                RankReads.Add(readBefore);
        }
        return new Untrack(sizes, readBefore);
    }

    /// <summary>Awaits the reads of the rank sizes the next scrape reports; the scrape endpoint calls it first.</summary>
    public static async ValueTask ReadBeforeScrapeAsync()
    {
        Func<ValueTask>[] reads;
        lock (RankSourcesGate)
            reads = [.. RankReads];
        foreach (var read in reads)
            await read().ConfigureAwait(false);
    }

    private sealed class Untrack(Func<IEnumerable<(string Table, long Entries)>> sizes, Func<ValueTask>? readBefore) : IDisposable
    {
        public void Dispose()
        {
            lock (RankSourcesGate)
            {
                RankSources.Remove(sizes);
                if (readBefore is not null)
                    RankReads.Remove(readBefore);
            }
        }
    }

    private static List<Measurement<long>> ObserveRanks()
    {
        Func<IEnumerable<(string Table, long Entries)>>[] sources;
        lock (RankSourcesGate)
            sources = [.. RankSources];
        var measurements = new List<Measurement<long>>();
        foreach (var source in sources)
        {
            try
            {
                foreach (var (table, entries) in source())
                    measurements.Add(new(entries, new KeyValuePair<string, object?>("table", table)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A rank store that cannot answer now (Redis down) leaves its tables out of this scrape; readiness reports it.
            }
        }
        return measurements;
    }
}
