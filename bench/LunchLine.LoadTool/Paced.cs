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
/// Latency at a fixed rate, against the floor of the client and HTTP themselves: <c>--mode paced --rate R --seconds S</c>
/// sends <c>GET /health</c> at R requests a second for S seconds, then the players' calls (a read of their
/// <c>Data</c> row and a coin added to it, in turn) at the same rate for as long, and prints both latencies
/// and the ratio of their p99. Requests leave on a fixed schedule whether or not earlier ones have answered
/// (an open loop), so a slow answer cannot hold back the next request and hide its own delay.
/// </summary>
internal static class Paced
{
    private const string AppId = "load-paced-app";
    private const string Key = "load-paced-key";

    public static async Task<int> Run(LoadToolOptions options)
    {
        WebApplication? server = null;
        var url = options.Url;
        var (appId, key) = (options.AppId ?? AppId, options.Key ?? Key);
        if (url is null)
        {
            var storeArgs = options.Store == "postgres"
                ? new[] { "--Store:Kind=postgres", "--Store:ConnectionString=" + options.PgConnection }
                : ["--Store:Kind=sqlite", "--Store:Synchronous=" + options.Sync,
                    "--Store:Path=" + Path.Combine(Path.GetTempPath(), "lunchline-paced-" + Guid.NewGuid().ToString("N") + ".db")];
            server = ServerApp.Build(
            [
                "--urls=http://127.0.0.1:0", .. storeArgs, $"--Backend:AppId={appId}", $"--Backend:SignatureKey={key}",
                "--RateLimits:PerAddressPerSecond=1000000", "--RateLimits:PerAddressBurst=1000000",
                "--RateLimits:PerPlayerPerSecond=100000", "--RateLimits:PerPlayerBurst=100000", "--Logging:LogLevel:Default=Warning",
            ]);
            await server.StartAsync();
            url = server.Urls.First();
        }
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = new Uri(url),
                Timeout = TimeSpan.FromMinutes(2),
            };
            var tokens = new List<string>();
            for (var i = 0; i < options.Players; i++)
            {
                var login = await Call(http, appId, key, Operations.GuestLogin, "{}", null);
                var token = login.Body?["data"]?["accessToken"]?.GetValue<string>() ?? throw new InvalidOperationException("guest.login failed: " + login.Status);
                await Call(http, appId, key, Operations.TableInsert, "{\"table\":\"Data\",\"values\":{\"Coin\":0}}", token);
                tokens.Add(token);
            }
            // A short warm-up of both kinds, so neither phase pays for the JIT or the connections' set-up.
            await Schedule(options.Rate, 1, i => Health(http));
            await Schedule(options.Rate, 1, i => PlayerCall(http, appId, key, tokens, i));

            var health = await Schedule(options.Rate, options.Seconds, _ => Health(http));
            var calls = await Schedule(options.Rate, options.Seconds, i => PlayerCall(http, appId, key, tokens, i));
            Console.WriteLine($"paced store={options.Store} rate={options.Rate}/s seconds={options.Seconds} players={options.Players}");
            Console.WriteLine("| what | count | failed | p50 ms | p95 ms | p99 ms | max ms |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            Print("GET /health", health);
            Print("table.get", [.. calls.Where((_, i) => i % 2 == 0)]);
            Print("table.add", [.. calls.Where((_, i) => i % 2 == 1)]);
            Print("calls", calls);
            var ratio = Percentile(calls, 0.99) / Percentile(health, 0.99);
            Console.WriteLine($"calls p99 / health p99 = {ratio.ToString("0.00", CultureInfo.InvariantCulture)}");
            return calls.All(c => c.Ok) ? 0 : 1;
        }
        finally
        {
            if (server is not null)
                await server.StopAsync();
        }
    }

    private readonly record struct Sample(double Milliseconds, bool Ok);

    /// <summary>Starts request <c>i</c> at <c>i / rate</c> seconds, for <paramref name="seconds"/>; answers every latency in order.</summary>
    private static async Task<Sample[]> Schedule(int rate, double seconds, Func<int, Task<Sample>> send)
    {
        var count = (int)(rate * seconds);
        var pending = new Task<Sample>[count];
        var clock = Stopwatch.StartNew();
        var ticksPerRequest = Stopwatch.Frequency / (double)rate;
        // Its own thread keeps the schedule: a pool thread could be held up by the answers it also runs.
        var pacer = new Thread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var due = (long)(i * ticksPerRequest);
                while (clock.ElapsedTicks < due)
                {
                    if (due - clock.ElapsedTicks > Stopwatch.Frequency / 500)
                        Thread.Sleep(1);
                    else
                        Thread.SpinWait(50);
                }
                var index = i;
                pending[i] = Task.Run(() => send(index));
            }
        })
        { IsBackground = true, Name = "pacer" };
        pacer.Start();
        await Task.Run(pacer.Join);
        return await Task.WhenAll(pending);
    }

    private static async Task<Sample> Health(HttpClient http)
    {
        var started = Stopwatch.GetTimestamp();
        using var response = await http.GetAsync("health");
        await response.Content.ReadAsByteArrayAsync();
        return new Sample(Stopwatch.GetElapsedTime(started).TotalMilliseconds, response.IsSuccessStatusCode);
    }

    private static async Task<Sample> PlayerCall(HttpClient http, string appId, string key, List<string> tokens, int i)
    {
        var token = tokens[(i / 2) % tokens.Count];
        var started = Stopwatch.GetTimestamp();
        var (status, _) = i % 2 == 0
            ? await Call(http, appId, key, Operations.TableGet, "{\"table\":\"Data\"}", token)
            : await Call(http, appId, key, Operations.TableAdd, "{\"table\":\"Data\",\"column\":\"Coin\",\"amount\":1}", token);
        return new Sample(Stopwatch.GetElapsedTime(started).TotalMilliseconds, status == 200);
    }

    private static async Task<(int Status, JsonNode? Body)> Call(HttpClient http, string appId, string key, string operation, string body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/" + operation) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-App-Id", appId);
        request.Headers.Add("X-Signature-Key", key);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length > 0 ? JsonNode.Parse(text) : null);
    }

    private static double Percentile(Sample[] samples, double q)
    {
        var sorted = samples.Select(s => s.Milliseconds).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    private static void Print(string what, Sample[] samples)
    {
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {what} | {samples.Length} | {samples.Count(s => !s.Ok)} | {F(Percentile(samples, 0.5))} | {F(Percentile(samples, 0.95))} | {F(Percentile(samples, 0.99))} | {F(samples.Max(s => s.Milliseconds))} |");
    }
}
