using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests.Cluster;

/// <summary>Three servers over one PostgreSQL and one Redis, started once for the cases that leave them all running.</summary>
public sealed class ThreeServers : IAsyncLifetime
{
    /// <summary>
    /// A player's budget: small enough for the limit case to spend it in a few calls, far above what any other case
    /// spends on one player.
    /// </summary>
    public const int Burst = 40;

    public string? Missing { get; } = LoopbackCluster.MissingPart();
    public LoopbackCluster Cluster { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (Missing is null)
            Cluster = await LoopbackCluster.Start(3, "--RateLimits:PerPlayerPerSecond=1", $"--RateLimits:PerPlayerBurst={Burst}");
    }

    public async Task DisposeAsync()
    {
        if (Cluster is not null)
            await Cluster.DisposeAsync();
    }
}

public class ClusterTests(ThreeServers three) : IClassFixture<ThreeServers>
{
    private const string RankTableId = "6f1c2a4e-93b7-4d2e-b8a5-0c7d4e19f3a2";

    private LoopbackCluster Cluster
    {
        get
        {
            Skip.If(three.Missing is not null, three.Missing);
            return three.Cluster;
        }
    }

    [SkippableFact]
    public async Task A_score_written_through_one_server_is_ranked_at_once_through_each_of_the_others()
    {
        var cluster = Cluster;
        // One player at home on each server; each writes through its own and is read through the other two.
        var players = new List<(Caller Caller, string Row, string Nickname)>();
        for (var i = 0; i < 3; i++)
        {
            var caller = await new Caller(cluster.Direct[i]).SignInAsGuest();
            var nickname = "rank" + i;
            await caller.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = nickname });
            var row = (await caller.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }))["inDate"]!.GetValue<string>();
            players.Add((caller, row, nickname));
        }
        var scores = new Dictionary<string, long>();

        // First scores, a pass to the top, re-scores higher and lower.
        foreach (var (writer, score) in new[] { (0, 40L), (1, 90L), (2, 15L), (0, 120L), (1, 5L), (2, 60L) })
        {
            var (caller, row, nickname) = players[writer];
            await caller.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });
            scores[nickname] = score;
            var expected = scores.OrderByDescending(p => p.Value).Select((p, i) => (p.Key, p.Value, Rank: i + 1L)).ToList();

            foreach (var reader in Enumerable.Range(0, 3).Where(r => r != writer))
            {
                var asker = new Caller(cluster.Direct[reader]) { Token = players[reader].Caller.Token };
                var top = (await asker.Ok(Operations.RankTop, new JsonObject { ["rankId"] = RankTableId }))["rows"]!.AsArray();
                var mine = (await new Caller(cluster.Direct[reader]) { Token = caller.Token }.Ok(Operations.RankMine, new JsonObject { ["rankId"] = RankTableId }))["rows"]![0]!;

                var me = expected.Single(e => e.Key == nickname);
                Assert.Equal(expected, top.Select(r => (r!["nickname"]!["S"]!.GetValue<string>(), Number(r["score"]!), Number(r["rank"]!))));
                Assert.Equal((me.Value, me.Rank), (Number(mine["score"]!), Number(mine["rank"]!)));
            }
        }
    }

    [SkippableFact]
    public async Task A_log_out_on_one_server_is_refused_by_the_others_and_the_balancer_on_the_next_call()
    {
        var cluster = Cluster;
        var player = await new Caller(cluster.Direct[0]).SignInAsGuest();
        var elsewhere = new[] { cluster.Direct[1], cluster.Direct[2], cluster.Balancer }.Select(http => new Caller(http) { Token = player.Token }).ToList();
        // Each of the others has met the session first, so a cached "valid" is what the log-out must beat.
        foreach (var other in elsewhere)
            await other.Ok(Operations.UserInfo);

        await player.Ok(Operations.Logout);

        foreach (var other in elsewhere)
        {
            Assert.Equal(401, (await other.Send(Operations.UserInfo)).Status);
            Assert.Equal(401, (await other.Send(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 1 } })).Status);
        }
    }

    [SkippableFact]
    public async Task A_players_request_budget_is_one_across_all_servers_and_the_balancer()
    {
        var cluster = Cluster;
        var player = await new Caller(cluster.Direct[0]).SignInAsGuest();
        var doors = cluster.Direct.Append(cluster.Balancer).Select(http => new Caller(http) { Token = player.Token }).ToList();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var answers = new List<(int Door, int Status, HttpResponseMessage Response)>();
        for (var i = 0; i < 3 * ThreeServers.Burst; i++)
        {
            var (status, _, response) = await doors[i % doors.Count].Send(Operations.TokenTest);
            answers.Add((i % doors.Count, status, response));
        }

        // Counted alone, each server would pass a whole burst: four doors would let nearly all of them through.
        Assert.InRange(answers.Count(a => a.Status == 200), ThreeServers.Burst, ThreeServers.Burst + (int)clock.Elapsed.TotalSeconds + 1);
        Assert.All(answers.Where(a => a.Status != 200), a =>
        {
            Assert.Equal(429, a.Status);
            Assert.True(a.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        });
        Assert.All(Enumerable.Range(0, doors.Count), door => Assert.Contains(answers, a => a.Door == door && a.Status == 429));
    }

    private static long Number(JsonNode cell) => long.Parse(cell["N"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
}
