/*
 * Drives a LunchLine server over HTTP, either with random malformed requests or with a burst of
 * simultaneous purchases, and turns the outcome into an exit code. Run picks the server, at the
 * given URL or built in this process, and hands one HttpClient to Fuzz or Money. Both log in fresh
 * guests and post through Send, except for the bystander thread in Money, which sends blocking
 * requests of its own. Fuzz workers share a counter and concurrent collections. Money must join
 * the bystander thread before it reads that thread's list or disposes its client.
 */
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
/// What an attacker or a broken client does to the server, with the figures that show it held:
/// <c>--mode fuzz --requests N</c> sends N malformed, mistyped and hostile requests and counts the 5xx answers;
/// <c>--mode money --purchases N</c> fires N purchases at once on one balance while a bystander plays, then checks
/// that no coin was spent twice and reports the bystander's latencies. Both take <c>--store sqlite|postgres --pg CONNECTION</c>.
/// With <c>--url</c> of a balancer, <c>--bystander-address 127.0.0.2</c> lets the bystander connect from another
/// loopback address than the flood, as another player's device would.
/// </summary>
internal static class Probes
{
    /// <summary>
    /// The pair goes both into the in-process server's settings and into the request headers, so a
    /// change here keeps the two in step. A server reached through a URL has to be given the new
    /// values separately.
    /// </summary>
    public const string AppId = "load-probe-app";
    public const string Key = "load-probe-key";

    /// <summary>
    /// Answers 0 when the probe's checks hold, 1 when one fails and 2 when the options don't go
    /// together.
    /// </summary>
    public static async Task<int> Run(string mode, LoadToolOptions options)
    {
        var store = options.Store;
        if (options.Url is { } url)
        {
            // A server running in its own process (started with this tool's app id and key), as players meet it.
            using var remote = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromMinutes(5) };
            // Every mode other than "fuzz" runs Money. The await matters: returning the bare task
            // would dispose the client while the probe still uses it.
            return mode == "fuzz"
                ? await Fuzz(remote, store, options.Requests)
                : await Money(remote, store, options.Purchases, options.BystanderAddress);
        }
        if (options.BystanderAddress is not null)
        {
            // In one process there is no balancer to tell the addresses apart.
            Console.Error.WriteLine("--bystander-address needs --url (a balancer in front of the server).");
            return 2;
        }
        // Any store other than "postgres" becomes SQLite, with a new GUID in the file name so that
        // each run begins on its own database.
        var storeArgs = store == "postgres"
            ? new[] { "--Store:Kind=postgres", "--Store:ConnectionString=" + options.PgConnection }
            : ["--Store:Kind=sqlite", "--Store:Path=" + Path.Combine(Path.GetTempPath(), "lunchline-probe-" + Guid.NewGuid().ToString("N") + ".db")];
        // Port 0 lets the system choose a free port. The rate limits are raised to a million so
        // that a flood from one address or one player reaches the operations instead of being
        // turned away for its pace.
        var server = ServerApp.Build(
        [
            "--urls=http://127.0.0.1:0", .. storeArgs, $"--Backend:AppId={AppId}", $"--Backend:SignatureKey={Key}",
            "--RateLimits:PerAddressPerSecond=1000000", "--RateLimits:PerAddressBurst=1000000",
            "--RateLimits:PerPlayerPerSecond=1000000", "--RateLimits:PerPlayerBurst=1000000",
            "--Backend:PasswordIterations=1000", "--Logging:LogLevel:Default=Warning",
        ]);
        await server.StartAsync();
        try
        {
            // The address can be read only after StartAsync, because the port is not known until
            // the server has bound it.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { BaseAddress = new Uri(server.Urls.First()), Timeout = TimeSpan.FromMinutes(5) };
            return mode == "fuzz"
                ? await Fuzz(http, store, options.Requests)
                : await Money(http, store, options.Purchases, null);
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// Posts one operation and answers its status with the parsed body. A false proveApp leaves out
    /// both app headers, and a given authorization string replaces the token altogether.
    /// </summary>
    private static async Task<(int Status, JsonNode? Body)> Send(HttpClient http, string operation, string body, string? token,
        bool proveApp = true, string? authorization = null)
    {
        // Escaping keeps a hostile name inside one path segment: "../admin" leaves as
        // "..%2Fadmin", so the client cannot resolve it to another path before the server sees it.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/" + Uri.EscapeDataString(operation)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (proveApp)
        {
            request.Headers.Add("X-App-Id", AppId);
            request.Headers.Add("X-Signature-Key", Key);
        }
        // Added without validation, so the client neither rejects nor tidies the odd header forms
        // that Fuzz builds.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        else if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? parsed = null;
        // An answer that is not JSON keeps its status and gets a null body, so a caller that only
        // counts statuses carries on.
        try
        {
            parsed = text.Length > 0 ? JsonNode.Parse(text) : null;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return ((int)response.StatusCode, parsed);
    }

    /// <summary>
    /// Creates a new guest and answers its access token. A login answer without data.accessToken
    /// throws here, which ends the probe before it can run without a player.
    /// </summary>
    private static async Task<string> Guest(HttpClient http)
    {
        var (_, body) = await Send(http, Operations.GuestLogin, "{}", null);
        return body!["data"]!["accessToken"]!.GetValue<string>();
    }

    // ---- fuzz ----

    private static readonly string[] Names = [.. typeof(Operations).GetFields().Select(f => (string)f.GetValue(null)!),
        "", "table.drop", "../admin", "TABLE.GET", "table.get\u0000", new string('x', 300), "rank.top;--", "%2e%2e"];

    /// <summary>
    /// Property names for Junk's objects. They include the keys of real bodies, such as table,
    /// steps and amount, so a random value of the wrong kind can land on a field the server reads.
    /// </summary>
    private static readonly string[] Keys = ["table", "where", "values", "column", "amount", "expect", "steps", "op", "limit", "rankId", "inDate",
        "chartId", "tableId", "count", "pay", "keep", "price", "nickname", "id", "password", "email", "token", "provider", "nonce", "refreshToken",
        "guestId", "oldPassword", "newPassword", "reason", "Coin", "Cash", "Score", "itemID", "count", "S", "N", "__proto__", "owner_inDate"];

    /// <summary>
    /// Builds a random JSON value, calling itself for nested ones; a null result stands for JSON
    /// null.
    /// </summary>
    private static JsonNode? Junk(Random random, int depth)
    {
        // Down to depth 3 the draw is 0 to 11, where 9 makes an array and 10 or 11 an object.
        // Deeper it is 0 to 8, which leaves only case 7 to nest further, at one chance in nine per
        // level, so the recursion dies out.
        switch (random.Next(depth > 3 ? 9 : 12))
        {
            case 0: return null;
            case 1: return random.Next(2) == 0;
            case 2: return random.Next(int.MinValue, int.MaxValue);
            // The factor is at most 10 to the 299th, so the product stays finite; JSON has no form
            // for infinity, and writing the body would throw.
            case 3: return random.NextDouble() * Math.Pow(10, random.Next(-5, 300)) * (random.Next(2) == 0 ? -1 : 1);
            case 4: return new[] { "Data", "Item", "data", "", "Data; DROP TABLE accounts", "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2", "51820", "4101" }[random.Next(8)];
            // One random UTF-16 unit repeated 0 to 39 times, which can also be half of a surrogate
            // pair.
            case 5: return new string((char)random.Next(0x20, 0xFFFF), random.Next(0, 40));
            case 6: return "\u202Echef\u200B" + random.Next();
            case 7: return new JsonObject { ["S"] = Junk(random, depth + 1) };
            // Numbers travel as text under "N", the shape Money reads back from a row. These texts
            // sit at the edges of parsing: beyond a double, beyond 64 bits, hexadecimal, padded
            // and empty.
            case 8: return new JsonObject { ["N"] = new[] { "1", "-0", "1e400", "NaN", "99999999999999999999999999", "0x10", " 5", "" }[random.Next(8)] };
            case 9:
                {
                    var array = new JsonArray();
                    for (var i = random.Next(0, 20); i > 0; i--)
                        array.Add(Junk(random, depth + 1));
                    return array;
                }
            default:
                {
                    var obj = new JsonObject();
                    // The indexer overwrites a key drawn twice where Add would throw, so an object
                    // may end with fewer properties than turns. One key in ten gets an "x" and so
                    // becomes an unfamiliar name.
                    for (var i = random.Next(0, 8); i > 0; i--)
                        obj[Keys[random.Next(Keys.Length)] + (random.Next(10) == 0 ? "x" : "")] = Junk(random, depth + 1);
                    return obj;
                }
        }
    }

    /// <summary>
    /// Half of the draws (0 to 6 of 14) are fixed shapes written as raw text, since broken JSON or
    /// a repeated key cannot come out of a JsonObject. The other half are random objects.
    /// </summary>
    private static string Body(Random random)
    {
        switch (random.Next(14))
        {
            case 0: return "";
            case 1: return "{\"table\": \"Data\", \"table\": \"Item\"}";
            case 2: return "{\"table\":";
            case 3: return "[1, 2, 3]";
            case 4: return "{\"nickname\": \"\\ud800\"}";
            case 5: return new string('{', random.Next(1, 2000));
            case 6: return "{\"steps\": [" + string.Join(",", Enumerable.Repeat("{\"op\":\"add\",\"table\":\"Data\",\"column\":\"Coin\",\"amount\":1}", random.Next(0, 40))) + "]}";
            // Only cases 7, 8, 10 and 11 of Junk's twelve give an object at the top, so about two
            // in three of these bodies fall back to an empty object.
            default: return (Junk(random, 0) as JsonObject ?? new JsonObject()).ToJsonString();
        }
    }

    private static async Task<int> Fuzz(HttpClient http, string store, int requests)
    {
        var tokens = new List<string>();
        for (var i = 0; i < 20; i++)
            tokens.Add(await Guest(http));
        var statuses = new ConcurrentDictionary<int, int>();
        var faults = new ConcurrentQueue<string>();
        // Starts at -1 so that the first increment gives 0. With 3 requests the workers draw 0, 1
        // and 2, and each stops at its first number of 3 or more, so exactly 3 are sent.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, 64).Select(worker => Task.Run(async () =>
        {
            // Seeded with the worker's number, so each worker draws the same sequence in every
            // run; how far it gets along it depends on scheduling.
            var random = new Random(worker);
            while (Interlocked.Increment(ref next) < requests)
            {
                var operation = Names[random.Next(Names.Length)];
                var body = Body(random);
                var token = random.Next(5) == 0 ? null : tokens[random.Next(tokens.Count)];
                // Four draws in twelve replace the normal header. When token is null, cases 2 and
                // 3 send the scheme with nothing after it.
                var authorization = random.Next(12) switch
                {
                    0 => "Bearer",
                    1 => "Bearer " + new string('a', 300),
                    2 => "Basic " + token,
                    3 => "Bearer     " + token,
                    _ => null,
                };
                int status;
                try
                {
                    (status, _) = await Send(http, operation, body, token, proveApp: random.Next(20) != 0, authorization);
                }
                catch (HttpRequestException e)
                {
                    // A missing answer is booked as 599, a status made up here, so it enters the
                    // 5xx total and fails the run.
                    status = 599;
                    faults.Enqueue($"{operation}: no answer ({e.Message})");
                }
                statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
                // The limit of 20 only keeps the printed sample short and is approximate, as
                // workers check and add without a lock. The totals come from statuses.
                if (status >= 500 && faults.Count < 20)
                    faults.Enqueue($"{status} {operation} {body[..Math.Min(body.Length, 200)]}");
            }
        })));
        var serverFaults = statuses.Where(p => p.Key >= 500).Sum(p => p.Value);
        Console.WriteLine($"fuzz store={store} requests={requests} seconds={clock.Elapsed.TotalSeconds:0.0} 5xx={serverFaults}");
        Console.WriteLine("statuses: " + string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}×{p.Value}")));
        foreach (var fault in faults)
            Console.WriteLine("  " + fault);
        // The service still serves after the storm (the storm's own tokens may have been logged out or withdrawn).
        var after = await Send(http, Operations.TokenTest, "{}", await Guest(http));
        Console.WriteLine($"after the storm a new guest's token.test answers {after.Status}");
        return serverFaults == 0 && after.Status == 200 ? 0 : 1;
    }

    // ---- money ----

    private static async Task<int> Money(HttpClient http, string store, int purchases, string? bystanderAddress)
    {
        // More purchases than this are needed to run the balance dry: with 6000, at least 1000
        // have to be refused.
        const int startCoins = 5000;
        var spender = await Guest(http);
        var bystander = await Guest(http);
        // Both columns start at known values, because the final check derives coins and level from
        // the number of successful purchases.
        await Send(http, Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = startCoins, ["GuguLevel"] = 0 } }.ToJsonString(), spender);
        await Send(http, Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }.ToJsonString(), bystander);
        // A purchase debits one coin and raises the level in one commit; it may happen only while coins are left.
        var purchase = new JsonObject
        {
            ["steps"] = new JsonArray(
                new JsonObject { ["op"] = "add", ["table"] = "Data", ["column"] = "Coin", ["amount"] = -1 },
                new JsonObject { ["op"] = "add", ["table"] = "Data", ["column"] = "GuguLevel", ["amount"] = 1 }),
        }.ToJsonString();

        // The bystander is another device: its own connection (from its own address, when given), warmed up
        // before the burst.
        using var own = new HttpClient(bystanderAddress is null ? new SocketsHttpHandler() : From(bystanderAddress)) { BaseAddress = http.BaseAddress };
        for (var i = 0; i < 20; i++)
            await Send(own, Operations.TableAdd, "{\"table\":\"Data\",\"column\":\"Coin\",\"amount\":1}", bystander);
        // This list and the counter below are written by the watcher thread alone and read here
        // only after Join, so they need no lock.
        var bystanderTimes = new List<double>();
        var bystanderUnanswered = 0;
        using var done = new CancellationTokenSource();
        // Its own thread with blocking sends, so the burst's thousands of continuations on this process's
        // thread pool do not count as the server's delay.
        var watcher = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "v1/" + Operations.TableAdd)
                {
                    Content = new StringContent("{\"table\":\"Data\",\"column\":\"Coin\",\"amount\":1}", Encoding.UTF8, "application/json"),
                };
                request.Headers.Add("X-App-Id", AppId);
                request.Headers.Add("X-Signature-Key", Key);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bystander);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = own.Send(request);
                    // The body is read to its end before the time is taken, so a latency covers
                    // the whole answer.
                    response.Content.ReadAsStream().CopyTo(Stream.Null);
                    bystanderTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if ((int)response.StatusCode != 200)
                        Console.WriteLine($"bystander got {(int)response.StatusCode}");
                }
                catch (Exception e) when (Unanswered(e))
                {
                    // An unanswered call adds no latency, but a single one fails the run.
                    bystanderUnanswered++;
                }
                Thread.Sleep(5);
            }
        })
        { IsBackground = true };
        watcher.Start();
        var clock = Stopwatch.StartNew();
        var refusedConnections = 0;
        // A balancer that caps the flood's connections closes the extra ones unread; the flood sends that
        // purchase again, as a client would, so every purchase ends with an answer of the service
        // (or status 0 after many refusals).
        async Task<(int Status, JsonNode? Body)> Purchase()
        {
            // Attempts 1 to 999 wait 10 ms and try again, roughly ten seconds of waiting in all;
            // the 1000th gives up with status 0. Any other exception, such as a timeout, escapes
            // and ends the burst.
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    return await Send(http, Operations.TableTransaction, purchase, spender);
                }
                catch (Exception e) when (Unanswered(e) && attempt < 1000)
                {
                    Interlocked.Increment(ref refusedConnections);
                    await Task.Delay(10);
                }
                catch (Exception e) when (Unanswered(e))
                {
                    return (0, null);
                }
            }
        }
        (int Status, JsonNode? Body)[] answers;
        try
        {
            // All purchases are queued at once, while the client's limit of 512 connections bounds
            // how many are in progress together.
            answers = await Task.WhenAll(Enumerable.Range(0, purchases).Select(_ => Task.Run(Purchase)));
        }
        finally
        {
            // Stopped before its client is disposed, also when the burst failed.
            await done.CancelAsync();
            // Waits for the watcher's last call to end; only then may its results be read.
            watcher.Join();
        }
        var seconds = clock.Elapsed.TotalSeconds;

        var (_, rows) = await Send(http, Operations.TableGet, "{\"table\":\"Data\"}", spender);
        var row = rows!["data"]!["rows"]![0]!;
        var coins = long.Parse(row["Coin"]!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture);
        var level = long.Parse(row["GuguLevel"]!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture);
        var bought = answers.Count(a => a.Status == 200);
        var byStatus = answers.GroupBy(a => a.Status).OrderBy(g => g.Key).Select(g => $"{g.Key}×{g.Count()}");
        var sorted = bystanderTimes.Order().ToArray();
        // Takes the sorted value at index q times the count, rounded down: of 150 calls, p99 is
        // index 148, the second slowest. The Min keeps a q of 1 inside the array.
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var fives = answers.Count(a => a.Status >= 500);
        // With 8000 purchases and 5000 answered 200, coins must be 0 and level 5000. A purchase
        // committed but answered otherwise would leave fewer coins than this sum and fail the
        // check, as would a debit without its level.
        var exact = coins == startCoins - bought && level == bought && bought <= startCoins;
        Console.WriteLine($"money store={store} purchases={purchases} seconds={seconds:0.0} answers: {string.Join(", ", byStatus)}");
        Console.WriteLine($"  bought={bought} coins left={coins} (of {startCoins}) level={level} no double spend={exact} 5xx={fives}");
        Console.WriteLine($"  connections refused before a request was read (the purchase sent again)={refusedConnections} bystander unanswered={bystanderUnanswered}");
        Console.WriteLine($"  bystander calls={sorted.Length} p50={P(0.5):0.0} ms p99={P(0.99):0.0} ms max={(sorted.Length > 0 ? sorted[^1] : double.NaN):0.0} ms");
        // Printed in call order, unlike the sorted figures above, so it shows when during the
        // burst the slow calls came.
        Console.WriteLine("  bystander in order: " + string.Join(" ", bystanderTimes.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        // With no bystander latency P gives NaN, and NaN < 100 is false, so a run that measured
        // nothing fails too.
        return exact && fives == 0 && bystanderUnanswered == 0 && P(0.99) < 100 ? 0 : 1;
    }

    /// <summary>
    /// A call that got no answer: a connection closed unread shows as an HTTP failure, or, when it closes
    /// while the handler is still setting it up, as the socket's own error.
    /// </summary>
    private static bool Unanswered(Exception e) => e is HttpRequestException or System.Net.Sockets.SocketException or IOException;

    /// <summary>A handler whose connections leave from <paramref name="address"/>, so a balancer counts them as that client's.</summary>
    private static SocketsHttpHandler From(string address) => new()
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // The source address has to be bound before connecting; port 0 leaves the local
                // port to the system.
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                // The stream takes over the socket, so closing the connection closes both.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // On failure no stream owns the socket yet, so it is released here before the
                // error goes on to the caller.
                socket.Dispose();
                throw;
            }
        },
    };
}
