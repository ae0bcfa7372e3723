/*
 * Measures request budgets by sending a player's calls as fast as they are answered and counting
 * successes against 429 answers. Server builds a core with a small burst and a slow refill, and
 * SignIn gives the context that later calls are charged to. The first test spreads calls over two
 * servers sharing Redis, the second points at an address where Redis can't be reached, and the
 * third stops and restarts a Redis process of its own. RecordingLog keeps the messages, so the
 * tests can check that an outage is reported once and not per call.
 */
using System.Diagnostics;
using LunchLine.Backend.Admission;
using LunchLine.Backend.Redis;
using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace LunchLine.Backend.Tests;

/// <summary>With Redis shared, a player's request budget is one count across every server; without it, each server counts alone.</summary>
public class SharedBudgetTests
{
    /// <summary>
    /// Eight calls can go out at once, then one more per second. The slow refill keeps the number
    /// of successes predictable while a test is sending.
    /// </summary>
    private const int Burst = 8;
    private const int PerSecond = 1;

    [SkippableFact]
    public async Task Two_servers_over_one_Redis_spend_one_budget_per_account_and_leave_other_accounts_theirs()
    {
        Skip.If(TestRankStores.RedisServer is null, $"Redis tests need {TestRankStores.RedisVariable} (for example \"127.0.0.1:6379\").");
        var stores = TestStores.CreateGroup("sqlite", 2);
        using var redis = ConnectionMultiplexer.Connect(TestRankStores.RedisServer!);
        // Both servers get the same prefix, so they count under the same Redis keys.
        var prefix = TestRankStores.NewPrefix();
        using var one = Server(stores[0], new RedisAccountBudget(redis, prefix));
        using var two = Server(stores[1], new RedisAccountBudget(redis, prefix));
        var hungry = await SignIn(one);
        var calm = await SignIn(two);

        var clock = Stopwatch.StartNew();
        var answers = new List<BackendResult>();
        // The 32 calls alternate, 16 to each server. With a separate budget each, about 16 would
        // succeed instead of about 8.
        for (var i = 0; i < 4 * Burst; i++)
            answers.Add(await (i % 2 == 0 ? one : two).InvokeAsync(Operations.TokenTest, null, hungry));
        var seconds = clock.Elapsed.TotalSeconds;
        // The budget is used up now: from here on only what refills can be spent.
        var sinceSpent = Stopwatch.StartNew();

        // The whole burst is still there after signing in, so the login itself must not use any of
        // it.
        Assert.All(answers.Take(Burst), a => Assert.True(a.IsSuccess, a.ToString()));
        // The burst once across both servers, and what refilled while the calls went out: not a burst on each.
        Assert.InRange(answers.Count(a => a.IsSuccess), Burst, Burst + (int)(seconds * PerSecond) + 1);
        Assert.All(answers.Where(a => !a.IsSuccess), a => Assert.True(a.StatusCode == "429" && RetryAfter(a) >= 1, a.ToString()));
        // Even positions went to the first server and odd ones to the second. Both must refuse, or
        // one of them might not be counting.
        Assert.Contains(answers.Where((_, i) => i % 2 == 0), a => a.StatusCode == "429");
        Assert.Contains(answers.Where((_, i) => i % 2 == 1), a => a.StatusCode == "429");
        // The other account still has its full burst on the same two servers, so the count is per
        // account and not per server.
        for (var i = 0; i < Burst; i++)
        {
            var other = await (i % 2 == 0 ? one : two).InvokeAsync(Operations.TokenTest, null, calm);
            Assert.True(other.IsSuccess, other.ToString());
        }

        // The refill: after the wait the refusal named, the next call goes through on either server.
        await Task.Delay(TimeSpan.FromSeconds(RetryAfter(answers.Last(a => !a.IsSuccess))) + TimeSpan.FromMilliseconds(50));
        var later = new List<BackendResult>();
        // The order is swapped here, so the first call after the wait goes to the second server.
        for (var i = 0; i < 6; i++)
            later.Add(await (i % 2 == 0 ? two : one).InvokeAsync(Operations.TokenTest, null, hungry));
        Assert.True(later[0].IsSuccess, later[0].ToString());
        // The time is read after the calls and includes the wait: with 1.1 seconds gone, at most 1
        // + 1 = 2 may succeed.
        Assert.InRange(later.Count(a => a.IsSuccess), 1, 1 + (int)(sinceSpent.Elapsed.TotalSeconds * PerSecond));
    }

    [Fact]
    public async Task A_server_whose_redis_cannot_be_reached_counts_alone_and_says_so_once()
    {
        var down = ConfigurationOptions.Parse("127.0.0.1:1");
        // Lets Connect return an unconnected multiplexer instead of throwing, so the server can
        // start during the outage. The short timeout keeps the test quick.
        down.AbortOnConnectFail = false;
        down.ConnectTimeout = 200;
        using var redis = ConnectionMultiplexer.Connect(down);
        var log = new RecordingLog();
        using var server = Server(TestStores.Create("sqlite"), new RedisAccountBudget(redis, "unreachable"), log);
        var player = await SignIn(server);

        var answers = new List<BackendResult>();
        for (var i = 0; i < 3 * Burst; i++)
            answers.Add(await server.InvokeAsync(Operations.TokenTest, null, player));

        // Players are not refused for the outage, and the server's own budget still holds them.
        Assert.All(answers.Take(Burst), a => Assert.True(a.IsSuccess, a.ToString()));
        // 24 calls against a burst of 8 must meet a refusal unless sending them takes around 16
        // seconds.
        Assert.Contains(answers, a => a.StatusCode == "429");
        Assert.Single(log.Warnings, w => w.Contains("shared request budget", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_server_whose_redis_goes_away_and_comes_back_counts_alone_meanwhile_and_shares_again_after()
    {
        // Takes the first PATH folder that holds redis-server. The colon is the Unix separator;
        // with no match the result is null and the test is skipped.
        var redisServer = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
        Skip.If(redisServer is null, "This test starts and stops a Redis of its own: it needs redis-server on the PATH.");
        var port = FreePort();
        using var first = new OwnRedis(redisServer!, port);
        var options = ConfigurationOptions.Parse($"127.0.0.1:{port}");
        // Connecting must not fail outright if the process is still starting; the wait below
        // covers that time.
        options.AbortOnConnectFail = false;
        using var redis = await ConnectionMultiplexer.ConnectAsync(options);
        await Until(() => redis.IsConnected);
        var log = new RecordingLog();
        using var server = Server(TestStores.Create("sqlite"), new RedisAccountBudget(redis, "budget"), log);
        var player = await SignIn(server);
        // Spent in Redis down to a refusal (calls go out far faster than the budget refills).
        var refused = false;
        // Stops at the first refusal, with 160 calls as the limit so a budget that never refuses
        // can't loop for ever.
        for (var i = 0; i < 20 * Burst && !refused; i++)
            refused = (await server.InvokeAsync(Operations.TokenTest, null, player)).StatusCode == "429";
        Assert.True(refused);

        first.Dispose();
        // Waits until the client has noticed the loss, so that the next call is made in the known
        // outage.
        await Until(() => !redis.IsConnected);
        // Spent in Redis, but Redis is gone: the server's own count lets the player on.
        Assert.True((await server.InvokeAsync(Operations.TokenTest, null, player)).IsSuccess);
        // Started on the same port, because the open multiplexer reconnects to the address it
        // already has.
        using var second = new OwnRedis(redisServer!, port);
        await Until(() => redis.IsConnected);
        // The new Redis knows nothing of the player: a whole burst, spent there (its key lives as long as the burst takes to refill).
        for (var i = 0; i < Burst; i++)
            Assert.True((await server.InvokeAsync(Operations.TokenTest, null, player)).IsSuccess);

        // A key under the prefix shows that the burst was counted in the new Redis. The server's
        // own count could have allowed those calls too.
        Assert.NotEmpty(redis.GetServer(redis.GetEndPoints()[0]).Keys(pattern: "budget:*"));
        Assert.Single(log.Warnings, w => w.Contains("shared request budget", StringComparison.Ordinal));
        Assert.Single(log.Notes, w => w.Contains("shared request budget answers again", StringComparison.Ordinal));
    }

    /// <summary>A throwaway redis-server on <paramref name="port"/>, stopped (SIGKILL) when disposed.</summary>
    private sealed class OwnRedis : IDisposable
    {
        private readonly Process _process;

        public OwnRedis(string redisServer, int port)
        {
            // ArgumentList passes each item as a separate argument, so none of them needs quoting.
            var info = new ProcessStartInfo(redisServer) { RedirectStandardOutput = true };
            foreach (var argument in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
                info.ArgumentList.Add(argument);
            _process = Process.Start(info)!;
            // Redirected output has to be read, or the process could block once the pipe is full.
            _process.BeginOutputReadLine();
        }

        private bool _stopped;

        /// <summary>
        /// Called twice for the first server, once in mid-test and once by its using declaration.
        /// The flag makes the second call return before it touches the disposed process.
        /// </summary>
        public void Dispose()
        {
            if (_stopped)
                return;
            _stopped = true;
            if (!_process.HasExited)
            {
                _process.Kill();
                // Waits for the exit, so that the port is released before another server is
                // started on it.
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    /// <summary>
    /// Polls every 50 milliseconds. After 60 seconds the delay throws a cancellation, so a
    /// condition that never comes true fails the test instead of hanging it.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!condition())
            await Task.Delay(50, limit.Token);
    }

    /// <summary>
    /// Port 0 asks the system for an unused port. The listener is closed on return, so that the
    /// caller's process can bind the number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static BackendCore Server(IBackendStore store, IAccountBudget budget, ILogger<BackendCore>? log = null) => new(store, new BackendOptions
    {
        AppId = Harness.AppId,
        SignatureKey = Harness.Key,
        PasswordIterations = 1000,
        SeedFolder = Harness.SeedFolder,
        PlayerRequestsPerSecond = PerSecond,
        PlayerRequestBurst = Burst,
    }, logger: log, accountBudget: budget);

    private static async Task<CallContext> SignIn(BackendCore server)
    {
        var login = await server.InvokeAsync(Operations.GuestLogin, null, new CallContext(Harness.AppId, Harness.Key));
        Assert.True(login.IsSuccess, login.ToString());
        return new CallContext(Harness.AppId, Harness.Key, login.Json!["accessToken"]!.GetValue<string>());
    }

    /// <summary>
    /// Just for refusals: a result without this field in its body throws here.
    /// </summary>
    private static int RetryAfter(BackendResult refused) => refused.Json!["retryAfter"]!.GetValue<int>();

    /// <summary>
    /// One lock, on the warnings list, guards both lists, since messages may come from other
    /// threads. The getters return copies, so a test can go through them while logging continues.
    /// </summary>
    private sealed class RecordingLog : ILogger<BackendCore>
    {
        private readonly List<string> _warnings = [];
        private readonly List<string> _notes = [];

        public IReadOnlyList<string> Warnings
        {
            get
            {
                lock (_warnings)
                    return [.. _warnings];
            }
        }

        public IReadOnlyList<string> Notes
        {
            get
            {
                lock (_warnings)
                    return [.. _notes];
            }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Anything that is not a warning goes to the notes, whatever its level.
            lock (_warnings)
                (logLevel == LogLevel.Warning ? _warnings : _notes).Add(formatter(state, exception));
        }
    }
}
