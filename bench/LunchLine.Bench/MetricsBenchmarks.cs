using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using LunchLine.Backend;
using LunchLine.Backend.Metrics;
using LunchLine.Backend.Storage;
using OpenTelemetry;
using OpenTelemetry.Metrics;

namespace LunchLine.Bench;

/// <summary>
/// What the meter's hooks cost: one hook alone, and whole calls of the core, with nobody listening (the embedded
/// backend) and with an OpenTelemetry meter provider aggregating them as the server's does.
/// </summary>
[MemoryDiagnoser]
public class MetricsBenchmarks
{
    [Params(false, true)]
    public bool Exported { get; set; }

    private MeterProvider? _meters;
    private string _path = "";
    private BackendCore _core = null!;
    private CallContext _app = null!;
    private CallContext _player = null!;
    private JsonObject _top = null!;
    private readonly long _started = System.Diagnostics.Stopwatch.GetTimestamp();

    [GlobalSetup]
    public void Setup()
    {
        if (Exported)
        {
            _meters = Sdk.CreateMeterProviderBuilder()
                .AddMeter(BackendMetrics.MeterName)
                .AddReader(new PeriodicExportingMetricReader(new DiscardingExporter(), exportIntervalMilliseconds: 60_000))
                .Build();
        }
        _path = Path.Combine(Path.GetTempPath(), "lunchline-bench-metrics-" + Guid.NewGuid().ToString("N") + ".db");
        var seed = Path.Combine(FindRepository(), "content", "backend");
        _core = new BackendCore(new SqliteStore(_path), new BackendOptions { AppId = "bench", SignatureKey = "bench-key", SeedFolder = seed });
        _app = new CallContext("bench", "bench-key", null);
        var login = _core.Invoke(Operations.GuestLogin, null, _app);
        _player = new CallContext("bench", "bench-key", login.Json!["accessToken"]!.GetValue<string>());
        _top = new JsonObject { ["rankId"] = LunchLine.Backend.Content.SeedIds.Load(seed).RankTableId };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _core.Dispose();
        _meters?.Dispose();
        SqliteStore.DeleteFiles(_path);
    }

    /// <summary>The call hook alone: label lookups, one counter and one histogram record.</summary>
    [Benchmark]
    public void CallHook() => BackendMetrics.Call(Operations.RankTop, "200", TimeSpan.FromMilliseconds(0.4));

    /// <summary>The store hook alone.</summary>
    [Benchmark]
    public void StoreHook() => BackendMetrics.StoreTransaction("sqlite", readOnly: true, _started);

    /// <summary>The cheapest whole call: proves the app, answers the time.</summary>
    [Benchmark]
    public BackendResult TimeGet() => _core.Invoke(Operations.TimeGet, null, _app);

    /// <summary>A player's call: session check, the player's lane, the rank tree.</summary>
    [Benchmark]
    public BackendResult RankTop() => _core.Invoke(Operations.RankTop, _top, _player);

    private sealed class DiscardingExporter : BaseExporter<Metric>
    {
        public override ExportResult Export(in Batch<Metric> batch) => ExportResult.Success;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LunchLine.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("LunchLine.sln not found above the benchmark binary.");
    }
}
