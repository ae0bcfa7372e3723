using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Server;
using Microsoft.AspNetCore.Builder;

namespace LunchLine.LoadTool;

/// <summary>
/// Simulated players against the backend server over loopback HTTP: each signs in as a guest, then
/// plays rounds of read data, buy an upgrade, draw a card, play (score and coins) and look at the ranking.
/// Usage: --players N --seconds S [--store sqlite|postgres] [--sync Full|Normal] [--pg CONNECTION] [--url URL of a running server];
/// --mode fuzz|money for the hostile-request and one-balance probes (see <see cref="Probes"/>).
/// </summary>
internal static class Program
{
    private const string AppId = "load-tool-app";
    private const string Key = "load-tool-key";

    private static async Task<int> Main(string[] args)
    {
        if (LoadToolOptions.Parse(args, Console.Out, Console.Error) is not { } options)
            return args.Any(a => a is "--help" or "-h" or "-?") ? 0 : 2;
        var (players, seconds, store) = (options.Players, options.Seconds, options.Store);

        if (options.Mode == "core")
            return CoreOnly(players, seconds, store, options);
        if (options.Mode is "fuzz" or "money")
            return await Probes.Run(options.Mode, options);
        if (options.Mode == "cluster")
            return await ClusterRun.Run(options);
        if (options.Mode == "paced")
            return await Paced.Run(options);

        WebApplication? server = null;
        var url = options.Url;
        var (appId, key) = (options.AppId ?? AppId, options.Key ?? Key);
        if (url is null)
        {
            var storeArgs = store == "postgres"
                ? new[] { "--Store:Kind=postgres", "--Store:ConnectionString=" + options.PgConnection }
                : ["--Store:Kind=sqlite", "--Store:Synchronous=" + options.Sync,
                    "--Store:Path=" + Path.Combine(Path.GetTempPath(), "lunchline-load-" + Guid.NewGuid().ToString("N") + ".db")];
            server = ServerApp.Build(
            [
                "--urls=http://127.0.0.1:0", .. storeArgs, $"--Backend:AppId={appId}", $"--Backend:SignatureKey={key}",
                "--RateLimits:PerAddressPerSecond=1000000", "--RateLimits:PerAddressBurst=1000000",
                "--RateLimits:PerPlayerPerSecond=100000", "--RateLimits:PerPlayerBurst=100000", "--Logging:LogLevel:Default=Warning",
            ]);
            await server.StartAsync();
            url = server.Urls.First();
        }

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players * 2 }) { BaseAddress = new Uri(url) };
        var record = new PlayRecord();
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // Nicknames are unique in the store: a second run against the same database needs its own.
        var run = RunTag();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(() => Play(http, appId, key, run, stop, record, i))));
        var elapsed = clock.Elapsed.TotalSeconds;

        var total = record.Answered;
        Console.WriteLine($"store={store} players={players} seconds={elapsed:0.0} operations={total} throughput={total / elapsed:0} ops/s failures={record.FailureCount} transport errors={record.TransportErrorCount}");
        record.Print(Console.Out);

        if (server is not null)
            await server.StopAsync();
        return 0;
    }

    public const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    /// <summary>
    /// One simulated player until <paramref name="stop"/>. A call that gets no answer is counted as a transport error
    /// and the player goes on with its next one, as a game retries on its next screen.
    /// </summary>
    internal static async Task Play(HttpClient http, string appId, string key, string run, DateTime stop, PlayRecord record, int seed)
    {
        var random = new Random(seed);
        string? token = null;
        async Task<JsonNode?> Call(string operation, JsonObject args, bool mayFail = false)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/" + operation) { Content = new StringContent(args.ToJsonString(), Encoding.UTF8, "application/json") };
            request.Headers.Add("X-App-Id", appId);
            request.Headers.Add("X-Signature-Key", key);
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var started = Stopwatch.GetTimestamp();
            JsonNode? body;
            var status = 0;
            try
            {
                using var response = await http.SendAsync(request);
                status = (int)response.StatusCode;
                var text = await response.Content.ReadAsStringAsync();
                // A balancer's own error page (502, 503) is not JSON: a failure, not a crash of the tool.
                body = response.Content.Headers.ContentType?.MediaType == "application/json" ? JsonNode.Parse(text) : null;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                record.TransportError(operation);
                return null;
            }
            record.Answer(operation, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (body?["success"]?.GetValue<bool>() != true && !mayFail)
                record.Fail($"{operation} ({status.ToString(CultureInfo.InvariantCulture)})");
            return body?["success"]?.GetValue<bool>() == true ? body["data"] : null;
        }

        while (token is null && DateTime.UtcNow < stop)
        {
            token = (await Call(Operations.GuestLogin, []))?["accessToken"]?.GetValue<string>();
            // A refused sign-in is tried again a little later, as the game's title screen does.
            if (token is null)
                await Task.Delay(200);
        }
        if (token is null)
            return;
        await Call(Operations.NicknameCreate, new JsonObject { ["nickname"] = "p" + seed.ToString(CultureInfo.InvariantCulture) + "_" + run });
        var rowKey = (await Call(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 500, ["Cash"] = 0, ["Score"] = 0, ["BonusTimeLevel"] = 0 } }))?["inDate"]?.GetValue<string>();
        for (var round = 0; DateTime.UtcNow < stop; round++)
        {
            var row = (await Call(Operations.TableGet, new JsonObject { ["table"] = "Data" }))?["rows"]?.AsArray().FirstOrDefault();
            // The row's insert may have been written without its answer reaching the player.
            rowKey ??= row?["inDate"]?.GetValue<string>();
            var coin = long.Parse(row?["Coin"]?["N"]?.GetValue<string>() ?? "0", CultureInfo.InvariantCulture);
            var level = long.Parse(row?["BonusTimeLevel"]?["N"]?.GetValue<string>() ?? "0", CultureInfo.InvariantCulture);
            // Buy: compare-and-set from the balance just read, as an upgrade does.
            await Call(Operations.TableCompareAndSet, new JsonObject
            {
                ["table"] = "Data",
                ["expect"] = new JsonObject { ["Coin"] = coin },
                ["values"] = new JsonObject { ["Coin"] = Math.Max(0, coin - 15), ["BonusTimeLevel"] = level + 1 },
            }, mayFail: true);
            await Call(Operations.DrawCards, new JsonObject
            {
                ["tableId"] = "4101",
                ["count"] = 1,
                ["keep"] = true,
                ["pay"] = new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["price"] = 10 },
            }, mayFail: true);
            var score = random.Next(0, 250);
            await Call(Operations.RankUpdate, new JsonObject { ["rankId"] = RankTableId, ["table"] = "Data", ["inDate"] = rowKey, ["values"] = new JsonObject { ["Score"] = score } });
            await Call(Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 20 });
            if (record.Ledger is { } ledger && round < WriteLedger.RowsPerPlayer)
            {
                var itemId = $"w{seed}_{round}";
                if ((await Call(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = itemId, ["count"] = 1 } }))?["inDate"]?.GetValue<string>() is { } written)
                    ledger.Acknowledged.Add(written);
                else
                    ledger.Unknown.Add(itemId);
            }
            await Call(Operations.RankMine, new JsonObject { ["rankId"] = RankTableId });
            await Call(Operations.RankTop, new JsonObject { ["rankId"] = RankTableId, ["limit"] = 10 });
        }
    }

    /// <summary>The core without HTTP: how much of a call's cost is the service itself.</summary>
    private static int CoreOnly(int players, double seconds, string store, LoadToolOptions options)
    {
        using Backend.Storage.IBackendStore backingStore = store == "postgres"
            ? new Backend.Storage.PostgresStore(options.PgConnection)
            : new Backend.Storage.SqliteStore(Path.Combine(Path.GetTempPath(), "lunchline-core-" + Guid.NewGuid().ToString("N") + ".db"),
                options.Sync == "Normal" ? Backend.Storage.SqliteSync.Normal : Backend.Storage.SqliteSync.Full);
        using var core = new BackendCore(backingStore, new BackendOptions { AppId = AppId, SignatureKey = Key });
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var counts = new long[2];
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, players).Select(_ => new Thread(() =>
        {
            var anonymous = new CallContext(AppId, Key);
            var token = core.Invoke(Operations.GuestLogin, null, anonymous).Json!["accessToken"]!.GetValue<string>();
            var me = new CallContext(AppId, Key, token);
            core.Invoke(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }, me);
            while (DateTime.UtcNow < stop)
            {
                core.Invoke(Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 1 }, me);
                Interlocked.Increment(ref counts[0]);
                core.Invoke(Operations.TableGet, new JsonObject { ["table"] = "Data" }, me);
                Interlocked.Increment(ref counts[1]);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"core store={store} threads={players}: {counts[0] / elapsed:0} writes/s and {counts[1] / elapsed:0} reads/s at once");
        return 0;
    }

    // Eight base-36 digits of the run's start in tenths of a second (distinct for nine years),
    // so "p<player>_<run>" stays within the 20 characters a nickname may have.
    internal static string RunTag()
    {
        var tenths = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 100 % 2_821_109_907_456L;
        Span<char> digits = stackalloc char[8];
        for (var i = digits.Length - 1; i >= 0; i--, tenths /= 36)
            digits[i] = "0123456789abcdefghijklmnopqrstuvwxyz"[(int)(tenths % 36)];
        return new string(digits);
    }

}
