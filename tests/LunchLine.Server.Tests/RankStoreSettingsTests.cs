/*
 * Checks which rank store settings a server accepts and how it reports the state of that store.
 * The first class expects the server builder to refuse unusable settings, then runs two servers
 * over one database file and one Redis key prefix to see scores written through one read back
 * through the other. The second class reads /ready, once with ranks in memory and once after
 * killing a Redis process that the test started itself. Tests that need Redis are skipped when it
 * is not available.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class RankStoreSettingsTests
{
    private const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    /// <summary>
    /// An empty variable counts as unset, because the pattern asks for at least one character, so
    /// the test skips instead of building a setting without an address.
    /// </summary>
    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    [Theory]
    [InlineData("Redis:Configuration is needed", "--Ranks:Kind=redis")]
    [InlineData("Unknown rank store kind 'disk'", "--Ranks:Kind=disk")]
    public void A_rank_store_setting_that_cannot_work_stops_the_start_with_a_message(string message, string setting)
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The setting under test follows otherwise complete arguments, so the refusal can be
            // put down to it, and the exception has to come out of Build itself.
            var refused = Assert.Throws<InvalidOperationException>(() => ServerApp.Build([.. TestServer.Arguments(path), setting]));
            Assert.Contains(message, refused.Message);
        }
        finally
        {
            Backend.Storage.SqliteStore.DeleteFiles(path);
        }
    }

    [SkippableFact]
    public async Task Two_servers_ranking_in_redis_answer_a_score_written_through_either_at_once()
    {
        Skip.If(Redis is null, "Redis tests need LUNCHLINE_TEST_REDIS (for example \"127.0.0.1:6379\").");
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        // One key prefix for both servers makes them share a ranking, while the new GUID keeps
        // rows of earlier runs out of it, which Single() below relies on.
        string[] shared = ["--Ranks:Kind=redis", "--Redis:Configuration=" + Redis, "--Ranks:KeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N")];
        await using var one = await TestServer.StartOn(path, shared);
        await using var two = await TestServer.StartOn(path, shared);
        var writer = await new Caller(one.Http).SignInAsGuest();
        await writer.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Both" });
        var row = (await writer.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }))["inDate"]!.GetValue<string>();
        var reader = await new Caller(two.Http).SignInAsGuest();
        // Carries the session opened through server one over to server two, so that the "mine"
        // read there answers for the writer.
        var mineOnTwo = new Caller(two.Http) { Token = writer.Token };

        // 15 comes after 90 on purpose: a store that kept the best score would still answer 90.
        // Nothing waits between the write and the reads, so a stale copy on server two would fail
        // too.
        foreach (var score in new[] { 40, 90, 15 })
        {
            await writer.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });
            var top = (await reader.Ok(Operations.RankTop, new JsonObject { ["rankId"] = RankTableId }))["rows"]!.AsArray();
            var mine = (await mineOnTwo.Ok(Operations.RankMine, new JsonObject { ["rankId"] = RankTableId }))["rows"]![0]!;

            // Single() also shows that repeated updates leave one row and that the reader, who has
            // no score, is not listed.
            Assert.Equal(("Both", score.ToString()), (top.Single()!["nickname"]!["S"]!.GetValue<string>(), top.Single()!["score"]!["N"]!.GetValue<string>()));
            Assert.Equal(score.ToString(), mine["score"]!["N"]!.GetValue<string>());
        }
    }
}

public class ReadinessTests
{
    [Fact]
    public async Task Ready_reports_each_part_and_its_kind_on_one_server()
    {
        await using var server = await TestServer.Start();
        using var response = await server.Http.GetAsync("/ready");
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("ready", body["status"]!.GetValue<string>());
        // The whole sequence is compared, so a further part or another order fails as well.
        Assert.Equal([("database", "sqlite", true), ("ranks", "memory", true)],
            body["parts"]!.AsArray().Select(p => (p!["part"]!.GetValue<string>(), p["kind"]!.GetValue<string>(), p["ready"]!.GetValue<bool>())));
    }

    [SkippableFact]
    public async Task A_server_whose_redis_went_away_is_not_ready_and_says_which_part_without_its_password()
    {
        var redisServer = FindOnPath("redis-server");
        Skip.If(redisServer is null, "This test starts its own Redis and needs redis-server on the PATH.");
        var port = LoopbackProcesses.FreePort();
        const string password = "ready-test-secret";
        // Saving is switched off so that this Redis keeps its data in memory only, and it demands
        // a password so that the last check has a secret to search the answer for.
        using var redis = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(redisServer!,
            ["--bind", "127.0.0.1", "--port", port.ToString(), "--save", "", "--appendonly", "no", "--requirepass", password])
        { RedirectStandardOutput = true })!;
        try
        {
            await WaitUntilListening(port);
            await using var server = await TestServer.Start("--Ranks:Kind=redis", $"--Redis:Configuration=127.0.0.1:{port},password={password}",
                "--Ranks:KeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N"));
            using var before = await server.Http.GetAsync("/ready");
            redis.Kill();
            // Waiting for the exit makes sure the port no longer answers when /ready is asked
            // again.
            await redis.WaitForExitAsync();
            using var after = await server.Http.GetAsync("/ready");
            var text = await after.Content.ReadAsStringAsync();
            var parts = JsonNode.Parse(text)!["parts"]!.AsArray();

            Assert.Equal(200, (int)before.StatusCode);
            Assert.Equal(503, (int)after.StatusCode);
            // The database must still be ready, which shows that one failed part is enough to turn
            // the answer into 503.
            Assert.True(parts.Single(p => p!["part"]!.GetValue<string>() == "database")!["ready"]!.GetValue<bool>());
            var ranks = parts.Single(p => p!["part"]!.GetValue<string>() == "ranks")!;
            Assert.False(ranks["ready"]!.GetValue<bool>());
            Assert.Equal("redis", ranks["kind"]!.GetValue<string>());
            Assert.False(string.IsNullOrEmpty(ranks["error"]?.GetValue<string>()));
            Assert.DoesNotContain(password, text);
        }
        finally
        {
            // Redis is already gone after a full run; this covers a failure before the kill.
            if (!redis.HasExited)
                redis.Kill();
        }
    }

    /// <summary>
    /// Retries while connecting fails, 50 ms apart. Attempts 0 to 99 are caught; the failure at
    /// attempt 100 passes the filter and fails the test, after about 5 seconds of delays.
    /// </summary>
    private static async Task WaitUntilListening(int port)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var probe = new System.Net.Sockets.TcpClient();
                await probe.ConnectAsync(System.Net.IPAddress.Loopback, port);
                return;
            }
            catch (System.Net.Sockets.SocketException) when (attempt < 100)
            {
                // The Redis just started may not listen yet.
                await Task.Delay(50);
            }
        }
    }


    /// <summary>
    /// Takes the first match in PATH order, split at ':' as on Unix. An unset PATH yields no
    /// directories and so null, which makes the caller skip.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
