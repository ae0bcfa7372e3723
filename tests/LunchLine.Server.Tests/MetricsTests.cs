/*
 * Makes a known set of calls against a server with a metrics listener, then compares the scrape
 * with them. Metrics:Port=0 lets the system pick the port, so Listener asks the running server for
 * the address. Scrape fetches the text from there and PrometheusText.Parse turns it into samples,
 * from which Value picks exactly one. Calls come before the scrape, and the expected counts
 * include those made by helpers such as RankOneScore.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LunchLine.Backend;
using LunchLine.Backend.Metrics;
using Microsoft.Extensions.DependencyInjection;

namespace LunchLine.Server.Tests;

/// <summary>
/// The backend's meter is process-wide, so every server in this process would count the calls of the others:
/// these tests run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; both attributes use
    /// it, so the definition and the test class cannot drift apart.
    /// </summary>
    public const string Name = "metrics";
}

[Collection(MetricsCollection.Name)]
public partial class MetricsTests
{
    private const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    /// <summary>
    /// An empty variable counts as unset, so both lead to a skip.
    /// </summary>
    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    [Fact]
    public async Task The_scrape_counts_calls_by_operation_and_code_and_keeps_unknown_names_in_one_series()
    {
        await using var server = await TestServer.Start("--Metrics:Port=0");
        var player = await new Caller(server.Http).SignInAsGuest();
        await RankOneScore(player);
        // A new Caller that has not signed in sends no token. The 401 is still counted under the
        // operation's real name.
        Assert.Equal(401, (await new Caller(server.Http).Send(Operations.UserInfo)).Status);
        // Callers choose these names, so a series for each would let them grow the scrape without
        // limit. All four have to land under UnknownOperation.
        foreach (var made in new[] { "no.such.op", "rank.topp", "RANK.TOP", new string('x', 300) })
            Assert.Equal(404, (await player.Send(made)).Status);

        var scrape = await Scrape(server);

        Assert.Equal(1, scrape.Value("lunchline_backend_calls_total", ("operation", Operations.GuestLogin), ("code", "200")));
        Assert.Equal(1, scrape.Value("lunchline_backend_calls_total", ("operation", Operations.RankUpdate), ("code", "200")));
        Assert.Equal(1, scrape.Value("lunchline_backend_calls_total", ("operation", Operations.UserInfo), ("code", "401")));
        Assert.Equal(4, scrape.Value("lunchline_backend_calls_total", ("operation", MetricLabels.UnknownOperation), ("code", "404")));
        // Every series carries a known name: the made-up ones made none of their own.
        var named = scrape.Samples.Where(s => s.Name.StartsWith("lunchline_backend_call", StringComparison.Ordinal)).Select(s => s.Labels["operation"]).ToHashSet();
        Assert.Equal(new HashSet<string> { Operations.GuestLogin, Operations.TableInsert, Operations.RankUpdate, Operations.UserInfo, MetricLabels.UnknownOperation }, named);

        // The latency histogram: one count per call, with the 0.1 ms to 10 s bounds.
        Assert.Equal(1, scrape.Value("lunchline_backend_call_duration_seconds_count", ("operation", Operations.UserInfo)));
        Assert.Equal(4, scrape.Value("lunchline_backend_call_duration_seconds_count", ("operation", MetricLabels.UnknownOperation)));
        var bounds = scrape.Samples.Where(s => s.Name == "lunchline_backend_call_duration_seconds_bucket" && s.Labels["operation"] == Operations.GuestLogin).ToList();
        // Compared as a sequence: the buckets must come in the order of LatencyBuckets, with +Inf
        // last.
        Assert.Equal([.. BackendMetrics.LatencyBuckets.Select(b => b.ToString(CultureInfo.InvariantCulture)), "+Inf"], bounds.Select(s => s.Labels["le"]));
        // The +Inf bucket holds every observation, here the single guest sign-in.
        Assert.Equal(1, bounds[^1].Value);
        // Buckets are cumulative: a 3 ms call leaves 0 in those bounded below 3 ms and 1 in the
        // rest, so no bucket may be smaller than the one before.
        Assert.True(bounds.Zip(bounds.Skip(1)).All(p => p.First.Value <= p.Second.Value), "buckets count up");
        Assert.InRange(scrape.Value("lunchline_backend_call_duration_seconds_sum", ("operation", Operations.GuestLogin)), 1e-6, 10);

        Assert.Equal(1, scrape.Value("lunchline_backend_rank_entries", ("table", RankTableId)));
        // Lower bounds only, so the test does not depend on how many store operations a call
        // takes.
        Assert.True(scrape.Value("lunchline_backend_store_duration_seconds_count", ("store", "sqlite"), ("kind", "write")) >= 3);
        Assert.True(scrape.Value("lunchline_backend_store_duration_seconds_count", ("store", "sqlite"), ("kind", "read")) >= 1);
        // Two calls carried a token (the unknown operations were refused before it was read): the first asked the store, the second the cache.
        Assert.Equal(2, scrape.Value("lunchline_backend_session_cache_lookups_total"));
        Assert.Equal(1, scrape.Value("lunchline_backend_session_cache_misses_total"));
        // ASP.NET Core's and the runtime's own instruments come along.
        Assert.Contains(scrape.Samples, s => s.Name == "http_server_request_duration_seconds_count" && s.Labels.GetValueOrDefault("http_route") == "/v1/{operation}");
        Assert.Contains(scrape.Samples, s => s.Name == "dotnet_gc_collections_total");
    }

    [SkippableFact]
    public async Task With_redis_the_scrape_times_its_rank_and_session_calls_and_reads_the_shared_rank_size()
    {
        Skip.If(Redis is null, "Redis tests need LUNCHLINE_TEST_REDIS (for example \"127.0.0.1:6379\").");
        // Random key prefixes keep runs apart on a shared Redis. Without them, entries left by an
        // earlier run could push the rank size below past 1.
        await using var server = await TestServer.Start("--Metrics:Port=0", "--Ranks:Kind=redis", "--Redis:Configuration=" + Redis,
            "--Ranks:KeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N"), "--Redis:SessionKeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N"));
        var player = await new Caller(server.Http).SignInAsGuest();
        await RankOneScore(player);
        await player.Ok(Operations.Logout);

        var scrape = await Scrape(server);

        Assert.Equal(1, scrape.Value("lunchline_backend_rank_entries", ("table", RankTableId)));
        Assert.True(scrape.Value("lunchline_backend_redis_duration_seconds_count", ("part", "ranks"), ("outcome", "ok")) >= 1);
        Assert.True(scrape.Value("lunchline_backend_redis_duration_seconds_count", ("part", "revocations"), ("outcome", "ok")) >= 1);
        // Covers the bucket, sum and count series alike; a Redis series without an outcome label
        // would throw here.
        Assert.DoesNotContain(scrape.Samples, s => s.Name.StartsWith("lunchline_backend_redis", StringComparison.Ordinal) && s.Labels["outcome"] != "ok");
    }

    /// <summary>
    /// Adds two calls that carry the player's token, an insert and a rank update. The insert comes
    /// first because the update names its row by inDate. Another call here would change the
    /// operation names and the session cache counts expected above.
    /// </summary>
    private static async Task RankOneScore(Caller player)
    {
        var row = (await player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }))["inDate"]!.GetValue<string>();
        await player.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 70 } });
    }

    [Fact]
    public async Task Players_on_the_game_port_cannot_read_the_metrics_and_callers_outside_the_allowed_networks_are_refused()
    {
        // The split is checked both ways: the game port does not know /metrics, and the metrics
        // port does not know the game's calls.
        await using (var server = await TestServer.Start("--Metrics:Port=0"))
        {
            Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/metrics")).StatusCode);
            using var management = new HttpClient { BaseAddress = Listener(server) };
            Assert.Equal(HttpStatusCode.OK, (await management.GetAsync("/metrics")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await management.GetAsync("/v1/" + Operations.TimeGet)).StatusCode);
        }
        await using (var server = await TestServer.Start("--Metrics:Port=0", "--Metrics:AllowedNetworks:0=10.0.0.0/8"))
        {
            using var management = new HttpClient { BaseAddress = Listener(server) };
            var refused = await management.GetAsync("/metrics");
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            Assert.Empty(await refused.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Calls_the_address_limiter_refuses_are_counted_as_refusals()
    {
        await using var server = await TestServer.Start("--Metrics:Port=0", "--RateLimits:PerAddressBurst=2", "--RateLimits:PerAddressPerSecond=1");
        var statuses = new List<int>();
        // Ten calls within the burst of two and one more a second: all ten pass only if they took eight seconds.
        for (var i = 0; i < 10; i++)
            statuses.Add((await new Caller(server.Http).Send(Operations.TimeGet)).Status);

        var scrape = await Scrape(server);

        // Taken from the answers, because the refill makes the exact number depend on timing. If 2
        // of the 10 pass, the scrape must show 8 refusals and 2 calls.
        var refused = statuses.Count(s => s == 429);
        Assert.True(refused >= 1, string.Join(",", statuses));
        Assert.Equal(refused, scrape.Value("lunchline_backend_admission_refusals_total", ("reason", "address_rate")));
        // A refused call never reached the core.
        Assert.Equal(10 - refused, scrape.Value("lunchline_backend_calls_total", ("operation", Operations.TimeGet), ("code", "200")));
    }

    [Fact]
    public async Task Without_a_metrics_port_nothing_listens_for_scrapes()
    {
        await using var server = await TestServer.Start();
        // The listener is not even registered, so there is nothing that could open a port.
        Assert.Null(server.Services.GetService<MetricsListener>());
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/metrics")).StatusCode);
    }

    [Theory]
    [InlineData("--Metrics:Port=70000", "Metrics:Port 70000")]
    [InlineData("--Metrics:Address=example.com", "Metrics:Address 'example.com'")]
    [InlineData("--Metrics:AllowedNetworks:0=10.0.0.0/33", "Metrics:AllowedNetworks '10.0.0.0/33'")]
    public void A_wrong_metrics_setting_stops_the_start_with_its_name(string setting, string message)
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Port=0 turns metrics on for the address and network cases. In the port case the
            // setting that follows replaces it, since the last value of a repeated command-line
            // key wins.
            var error = Assert.Throws<InvalidOperationException>(() => ServerApp.Build([.. TestServer.Arguments(path), "--Metrics:Port=0", setting]));
            Assert.Contains(message, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Build may have created the database before it threw.
            Backend.Storage.SqliteStore.DeleteFiles(path);
        }
    }

    /// <summary>
    /// Works only on a server started with a metrics port; otherwise GetRequiredService throws.
    /// </summary>
    private static Uri Listener(TestServer server) => server.Services.GetRequiredService<MetricsListener>().Address!;

    private static async Task<PrometheusText> Scrape(TestServer server)
    {
        using var management = new HttpClient { BaseAddress = Listener(server) };
        var response = await management.GetAsync("/metrics");
        // Checked before parsing, so a refused scrape fails here and not later as a missing
        // sample.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return PrometheusText.Parse(await response.Content.ReadAsStringAsync());
    }

    public sealed record Sample(string Name, Dictionary<string, string> Labels, double Value);

    /// <summary>The samples of a scrape in the Prometheus text format.</summary>
    public sealed partial record PrometheusText(List<Sample> Samples)
    {
        /// <summary>
        /// Strict on purpose: a line that is neither blank, a comment nor a sample fails the test.
        /// For example, calls_total{code="200"} 4 becomes the name calls_total, one label code with
        /// the value 200, and the number 4.
        /// </summary>
        public static PrometheusText Parse(string text)
        {
            var samples = new List<Sample>();
            foreach (var line in text.Split('\n'))
            {
                if (line.Length == 0 || line.StartsWith('#'))
                    continue;
                var match = SampleLine().Match(line);
                Assert.True(match.Success, "not a sample line: " + line);
                // Without braces the group is empty and so is the dictionary. Unescape turns
                // escaped quotes, backslashes and line breaks back into plain characters.
                var labels = LabelPair().Matches(match.Groups["labels"].Value).ToDictionary(m => m.Groups[1].Value, m => Regex.Unescape(m.Groups[2].Value));
                // double.Parse does not know the format's spelling +Inf.
                var value = match.Groups["value"].Value switch
                {
                    "+Inf" => double.PositiveInfinity,
                    var number => double.Parse(number, CultureInfo.InvariantCulture),
                };
                samples.Add(new Sample(match.Groups["name"].Value, labels, value));
            }
            return new PrometheusText(samples);
        }

        /// <summary>The value of the one sample of that name whose labels include all of <paramref name="labels"/>.</summary>
        public double Value(string name, params (string Key, string Value)[] labels)
        {
            // Labels not asked about are ignored, and a missing one never matches. Two matches
            // fail as surely as none, so a query that is too loose cannot quietly read the wrong
            // series.
            var found = Samples.Where(s => s.Name == name && labels.All(l => s.Labels.GetValueOrDefault(l.Key) == l.Value)).ToList();
            Assert.True(found.Count == 1, $"{found.Count} samples of {name} with {string.Join(",", labels)}");
            return found[0].Value;
        }

        /// <summary>
        /// The labels part is greedy and runs to the last closing brace that still leaves a value
        /// behind it. A brace inside a label value, as in /v1/{operation}, therefore does not cut
        /// it short. A trailing timestamp is accepted and dropped.
        /// </summary>
        [GeneratedRegex(@"^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>.*)\})? (?<value>\S+)( \d+)?$")]
        private static partial Regex SampleLine();

        /// <summary>
        /// A backslash is taken together with the character after it, so an escaped quote does not
        /// end the value.
        /// </summary>
        [GeneratedRegex(@"([a-zA-Z_][a-zA-Z0-9_]*)=""((?:[^""\\]|\\.)*)""")]
        private static partial Regex LabelPair();
    }
}
