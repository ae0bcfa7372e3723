/*
 * Puts a burst of calls on a single server started through LoopbackCluster, and skips when
 * MissingPart names something absent. Sixty guests sign in one after another, so each has a token
 * and a Data row before the load begins. Then all of them call at once, 15 rounds of three calls
 * each, and all 60 × 15 × 3 = 2,700 statuses must be 200.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests.Cluster;

public class SmallServerTests
{
    private const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    [SkippableFact]
    public async Task A_two_core_server_ranking_in_redis_answers_a_burst_of_players_without_a_failure()
    {
        var missing = LoopbackCluster.MissingPart();
        Skip.If(missing is not null, missing);
        // The runtime sizes its thread pool as on a server pinned to two cores.
        await using var cluster = await LoopbackCluster.Start(1, new Dictionary<string, string> { ["DOTNET_PROCESSOR_COUNT"] = "2" });
        var players = new List<(Caller Caller, string Row)>();
        for (var i = 0; i < 60; i++)
        {
            var caller = await new Caller(cluster.Direct[0]).SignInAsGuest();
            var row = (await caller.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Score"] = 0 } }))["inDate"]!.GetValue<string>();
            players.Add((caller, row));
        }

        var statuses = await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            var seen = new List<int>();
            for (var round = 0; round < 15; round++)
            {
                // Each call waits for the one before, so at most 60 are in flight. Player 3 sends
                // scores 300 to 314, and no two players ever send the same one.
                seen.Add((await p.Caller.Send(Operations.RankUpdate, new JsonObject
                {
                    ["rankId"] = RankTableId,
                    ["table"] = "Data",
                    ["inDate"] = p.Row,
                    ["values"] = new JsonObject { ["Score"] = i * 100 + round },
                })).Status);
                seen.Add((await p.Caller.Send(Operations.RankMine, new JsonObject { ["rankId"] = RankTableId })).Status);
                seen.Add((await p.Caller.Send(Operations.UserInfo)).Status);
            }
            return seen;
        })));

        var all = statuses.SelectMany(s => s).ToList();
        // A failure prints a tally such as 200×2698, 503×2, then the server's output.
        Assert.True(all.All(s => s == 200), string.Join(", ", all.GroupBy(s => s).Select(g => $"{g.Key}×{g.Count()}")) + " | " + cluster.Output(0));
    }
}
