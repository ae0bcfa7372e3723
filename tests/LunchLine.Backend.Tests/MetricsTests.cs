/*
 * Checks what the backend reports through its meter: call counts and durations, store timings,
 * refusals and rank sizes. A test opens a MeterCapture before the calls it wants measured, drives
 * the core through the Harness, then reads the kept measurements back by instrument name. Counters
 * and durations arrive as the calls are made, whereas rank sizes arrive when Gauge asks for them.
 * The label tests call MetricLabels directly and need no capture.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Text.Json.Nodes;
using LunchLine.Backend.Metrics;

namespace LunchLine.Backend.Tests;

public class MetricsTests
{
    [Fact]
    public void Calls_count_under_the_core_s_operation_names_and_codes_only()
    {
        using var h = new Harness("sqlite");
        // Opened before the guest signs in, since that sign-in is one of the calls expected below.
        using var capture = new MeterCapture();
        var player = h.Guest();
        player.Ok(Operations.UserInfo);
        h.Call(Operations.UserInfo);
        // Near misses count as unknown too: other case, a leading space, empty and very long
        // names. All five end under one label, so text sent by a client adds no label values.
        foreach (var made in new[] { "no.such.op", "RANK.TOP", " rank.top", "", new string('x', 500) })
            Assert.Equal("404", player.Call(made).StatusCode);
        Assert.Equal("403", h.Core.Invoke(Operations.TimeGet, null, new CallContext(Harness.AppId, "wrong-key", null)).StatusCode);

        // Both sides are sorted, so the comparison covers the nine calls and their codes but not
        // the order in which they were recorded.
        var calls = capture.Of("lunchline.backend.calls").Select(m => (m.Tags["operation"], m.Tags["code"])).Order().ToList();
        Assert.Equal(
            new (string?, string?)[]
            {
                (Operations.GuestLogin, "200"), (Operations.TimeGet, "403"), (Operations.UserInfo, "200"), (Operations.UserInfo, "401"),
                ("unknown", "404"), ("unknown", "404"), ("unknown", "404"), ("unknown", "404"), ("unknown", "404"),
            }.Order(),
            calls);
        var durations = capture.Of("lunchline.backend.call.duration");
        // Refused and unknown calls must be timed as well, so nine counted calls need nine
        // durations.
        Assert.Equal(calls.Count, durations.Count);
        Assert.All(durations, d => Assert.InRange(d.Value, 0, 10));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Store_transactions_are_timed_by_store_and_kind(string store)
    {
        using var h = new Harness(store);
        using var capture = new MeterCapture();
        var player = h.Guest();
        player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 5 } });
        player.Rows("Data");

        var timed = capture.Of("lunchline.backend.store.duration");
        // Assert.All also passes on an empty list; the counts below are what prove that something
        // was timed.
        Assert.All(timed, t => Assert.Equal(store, t.Tags["store"]));
        // At least the sign-in and the insert write; the first token check and the table read read.
        Assert.True(timed.Count(t => t.Tags["kind"] == "write") >= 2, string.Join(", ", timed.Select(t => t.Tags["kind"])));
        Assert.True(timed.Count(t => t.Tags["kind"] == "read") >= 1, string.Join(", ", timed.Select(t => t.Tags["kind"])));
        Assert.All(timed, t => Assert.InRange(t.Value, 0, 10));
    }

    /// <summary>
    /// "2000" begins with a known code yet gets the shared label, so a match on the start of the
    /// text would fail here.
    /// </summary>
    [Theory]
    [InlineData("200", "200")]
    [InlineData("429", "429")]
    [InlineData("418", "other")]
    [InlineData("2000", "other")]
    [InlineData("", "other")]
    public void Status_codes_outside_the_known_set_share_one_label(string code, string label) =>
        Assert.Equal(label, MetricLabels.StatusCode(code));

    [Fact]
    public void Every_operation_the_core_answers_keeps_its_own_label()
    {
        using var h = new Harness("sqlite");
        // The copy has equal text but is a different object, so the label must be found by content
        // and not by reference.
        Assert.All(h.Core.OperationNames, name => Assert.Equal(name, MetricLabels.Operation(new string(name.AsSpan()))));
    }

    [Fact]
    public void Refusals_count_by_reason()
    {
        // With a burst of 2, four quick calls give two answers and then two refusals. The expected
        // statuses also require that the guest sign-in uses up none of that burst.
        using var h = new Harness("sqlite", o =>
        {
            o.PlayerRequestsPerSecond = 1;
            o.PlayerRequestBurst = 2;
        });
        using var capture = new MeterCapture();
        var player = h.Guest();
        var statuses = Enumerable.Range(0, 4).Select(_ => player.Call(Operations.UserInfo).StatusCode).ToList();
        h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "jun", ["password"] = "right-pass" });
        // The bound is inclusive, so there is one attempt more than the limit: a limit of 5 gives
        // six attempts, i from 0 to 5. The first five fail on the password and the sixth is
        // refused by the lockout, hence a single login_lockout below.
        for (var i = 0; i <= h.Options.LockoutFailures; i++)
            h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "jun", ["password"] = "wrong" + i });

        Assert.Equal(["200", "200", "429", "429"], statuses);
        var reasons = capture.Of("lunchline.backend.admission.refusals").Select(m => m.Tags["reason"]).Order().ToList();
        Assert.Equal(["login_lockout", "player_rate", "player_rate"], reasons);
    }

    [Fact]
    public void The_rank_size_is_read_from_each_live_core_s_tables_on_every_collection()
    {
        // Collecting a gauge runs its callbacks on the calling thread, so cores of other tests
        // report into this capture too. The unique table id picks out this test's core.
        var tableId = "metrics-" + Guid.NewGuid().ToString("N");
        using var capture = new MeterCapture();
        // A block rather than a using declaration, because the last check needs the core disposed
        // while the capture still listens.
        using (var h = new Harness("sqlite", o => o.RankTables.Add(new RankTableOptions { Id = tableId })))
        {
            // An empty table reports 0, which differs from reporting nothing, as a disposed core
            // does.
            Assert.Equal([0], capture.Gauge("lunchline.backend.rank.entries", "table", tableId));
            foreach (var score in new[] { 30, 50 })
            {
                var player = h.Guest();
                var row = player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
                player.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = tableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });
            }
            Assert.Equal([2], capture.Gauge("lunchline.backend.rank.entries", "table", tableId));
        }
        // A disposed core reports nothing more.
        Assert.Empty(capture.Gauge("lunchline.backend.rank.entries", "table", tableId));
    }
}

/// <summary>
/// Listens to the backend's meter and keeps what this test's own flow records: the meter is process-wide, and the
/// other tests running meanwhile record on it too.
/// </summary>
public sealed class MeterCapture : IDisposable
{
    /// <summary>
    /// One measurement; whole-number values are widened to double, and a tag whose value is not a
    /// string is held as null.
    /// </summary>
    public sealed record Measured(string Instrument, double Value, Dictionary<string, string?> Tags);

    /// <summary>
    /// The value follows the execution context into tasks and threads started by the test, while
    /// flows of other tests see their own capture or null.
    /// </summary>
    private static readonly AsyncLocal<MeterCapture?> Current = new();

    private readonly MeterListener _listener = new();
    /// <summary>
    /// A concurrent queue, because work started by the test may record from several threads.
    /// </summary>
    private readonly ConcurrentQueue<Measured> _measured = new();

    public MeterCapture()
    {
        // Set in a synchronous constructor, so it remains set for the caller. A second capture in
        // the same flow would take over, and the first would stop keeping measurements.
        Current.Value = this;
        // Must be assigned before Start, which raises it for instruments that already exist; it is
        // raised later for new ones. Instruments of other meters are never enabled.
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == BackendMetrics.MeterName)
                listener.EnableMeasurementEvents(instrument);
        };
        // The listener delivers a measurement to the callback of its exact numeric type, so counts
        // and durations each need their own.
        _listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) => Keep(instrument, value, tags));
        _listener.SetMeasurementEventCallback<double>((instrument, value, tags, _) => Keep(instrument, value, tags));
        _listener.Start();
    }

    /// <summary>
    /// Runs synchronously on the recording thread, which is why Current tells whose measurement it
    /// is. The tags are copied because the span is valid only during the callback.
    /// </summary>
    private void Keep(Instrument instrument, double value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        if (Current.Value != this)
            return;
        var kept = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, tag) in tags)
            kept[key] = tag as string;
        _measured.Enqueue(new Measured(instrument.Name, value, kept));
    }

    /// <summary>
    /// Returns a copy in recording order, empty if nothing was recorded under exactly that name.
    /// </summary>
    public List<Measured> Of(string instrument) => [.. _measured.Where(m => m.Instrument == instrument)];

    /// <summary>The values an observable instrument reports now for the tag value.</summary>
    public List<double> Gauge(string instrument, string tag, string value)
    {
        // Drops everything kept so far, counters included, so that only this collection is seen.
        // Read other instruments with Of before calling this.
        _measured.Clear();
        _listener.RecordObservableInstruments();
        return [.. Of(instrument).Where(m => m.Tags.GetValueOrDefault(tag) == value).Select(m => m.Value)];
    }

    public void Dispose()
    {
        _listener.Dispose();
        Current.Value = null;
    }
}
