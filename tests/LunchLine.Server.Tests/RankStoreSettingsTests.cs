using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class RankStoreSettingsTests
{
    private const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    [Theory]
    [InlineData("Redis:Configuration is needed", "--Ranks:Kind=redis")]
    [InlineData("Unknown rank store kind 'disk'", "--Ranks:Kind=disk")]
    public void A_rank_store_setting_that_cannot_work_stops_the_start_with_a_message(string message, string setting)
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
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
        string[] shared = ["--Ranks:Kind=redis", "--Redis:Configuration=" + Redis, "--Ranks:KeyPrefix=lunchline-test:" + Guid.NewGuid().ToString("N")];
        await using var one = await TestServer.StartOn(path, shared);
        await using var two = await TestServer.StartOn(path, shared);
        var writer = await new Caller(one.Http).SignInAsGuest();
        await writer.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Both" });
        var row = (await writer.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }))["inDate"]!.GetValue<string>();
        var reader = await new Caller(two.Http).SignInAsGuest();
        var mineOnTwo = new Caller(two.Http) { Token = writer.Token };

        foreach (var score in new[] { 40, 90, 15 })
        {
            await writer.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });
            var top = (await reader.Ok(Operations.RankTop, new JsonObject { ["rankId"] = RankTableId }))["rows"]!.AsArray();
            var mine = (await mineOnTwo.Ok(Operations.RankMine, new JsonObject { ["rankId"] = RankTableId }))["rows"]![0]!;

            Assert.Equal(("Both", score.ToString()), (top.Single()!["nickname"]!["S"]!.GetValue<string>(), top.Single()!["score"]!["N"]!.GetValue<string>()));
            Assert.Equal(score.ToString(), mine["score"]!["N"]!.GetValue<string>());
        }
    }
}
