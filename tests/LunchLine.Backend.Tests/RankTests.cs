using System.Text.Json.Nodes;
using LunchLine.Backend.Ranks;

namespace LunchLine.Backend.Tests;

public class RankTests
{
    [Theory]
    [InlineData(1, 200)]
    [InlineData(7, 2000)]
    [InlineData(42, 5000)]
    public void The_tree_ranks_exactly_like_a_sort_of_all_scores(int seed, int operations)
    {
        var random = new Random(seed);
        var tree = new RankTree();
        var truth = new Dictionary<long, (long Score, long Time)>();
        for (var i = 0; i < operations; i++)
        {
            var id = random.Next(1, 300);
            if (random.Next(5) == 0)
            {
                Assert.Equal(truth.Remove(id), tree.Remove(id));
                continue;
            }
            var score = random.Next(0, 50);
            tree.Set(id, score, i);
            truth[id] = (score, i);
        }
        var sorted = truth.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Time).ThenBy(e => e.Key).Select(e => e.Key).ToList();

        Assert.Equal(sorted.Count, tree.Count);
        Assert.Equal(sorted.Take(10), tree.Top(10).Select(e => e.AccountId));
        for (var rank = 1; rank <= sorted.Count; rank++)
            Assert.Equal(rank, tree.Find(sorted[rank - 1])!.Value.Rank);
        Assert.Null(tree.Find(100_000));
    }

    private static (Client Player, string Row) Ranked(Harness h, string? nickname, long score)
    {
        var p = h.Guest();
        if (nickname is not null)
            p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = nickname });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        Update(p, row, score);
        return (p, row);
    }

    private static void Update(Client p, string row, long score) =>
        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });

    private static JsonObject Rank(int? limit = null) => limit is { } l
        ? new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["limit"] = l }
        : new JsonObject { ["rankId"] = Harness.Ids.RankTableId };

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Rank_update_writes_the_score_into_the_row_and_my_rank_and_the_top_list_follow_it(string store)
    {
        using var h = new Harness(store);
        var (a, aRow) = Ranked(h, "Ari", 120);
        var (b, _) = Ranked(h, null, 300);
        var (c, _) = Ranked(h, "Cho", 200);
        var newcomer = h.Guest();

        Update(a, aRow, 500);
        var top = a.Ok(Operations.RankTop, Rank(2)).Json!["rows"]!.AsArray();
        var mine = c.Ok(Operations.RankMine, Rank()).Json!["rows"]![0]!;
        var none = newcomer.Call(Operations.RankMine, Rank());

        Assert.Equal(500, a.Number("Data", "Score"));
        Assert.Equal(2, top.Count);
        Assert.Equal(["Ari", null], top.Select(r => r!["nickname"]?["S"]?.GetValue<string>()));
        Assert.Equal(["500", "300"], top.Select(r => r!["score"]!["N"]!.GetValue<string>()));
        Assert.Equal(["1", "2"], top.Select(r => r!["rank"]!["N"]!.GetValue<string>()));
        Assert.All(top, r => Assert.Subset(new HashSet<string> { "nickname", "score", "rank" }, r!.AsObject().Select(p => p.Key).ToHashSet()));
        Assert.Equal("3", mine["rank"]!["N"]!.GetValue<string>());
        Assert.Equal("200", mine["score"]!["N"]!.GetValue<string>());
        Assert.Equal("404", none.StatusCode);
        Assert.Empty(none.Json!["rows"]!.AsArray());
        Assert.Equal(3, b.Ok(Operations.RankTop, Rank()).Json!["rows"]!.AsArray().Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Ranks_are_rebuilt_from_the_store_when_the_service_starts_again(string store)
    {
        using var h = new Harness(store);
        Ranked(h, "One", 10);
        var (two, _) = Ranked(h, "Two", 30);
        Ranked(h, "Six", 20);

        var restarted = new BackendCore(h.Core.Store, h.Options, h.Time);
        var mine = restarted.Invoke(Operations.RankMine, Rank(), new CallContext(Harness.AppId, Harness.Key, two.Token));
        var top = restarted.Invoke(Operations.RankTop, Rank(), new CallContext(Harness.AppId, Harness.Key, two.Token));

        Assert.Equal("1", mine.Json!["rows"]![0]!["rank"]!["N"]!.GetValue<string>());
        Assert.Equal(["Two", "Six", "One"], top.Json!["rows"]!.AsArray().Select(r => r!["nickname"]!["S"]!.GetValue<string>()));
    }

    [SkippableTheory]
    [InlineData("sqlite", -1)]
    [InlineData("sqlite", 2_000_000_000_000)]
    public void Absurd_scores_are_refused(string store, long score)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        var result = p.Call(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });
        Assert.Equal("400", result.StatusCode);
        Assert.Null(p.Number("Data", "Score"));
    }
}

public class SharedDatabaseRankTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_second_server_over_the_same_store_follows_scores_and_withdrawals_after_a_refresh(string store)
    {
        using var h = new Harness(store);
        var other = new BackendCore(h.Core.Store, h.Options, h.Time);
        var viewer = h.Guest();
        var p = h.Guest();
        p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Far" });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 70 } });
        JsonArray TopOnOther() => other.Invoke(Operations.RankTop, new JsonObject { ["rankId"] = Harness.Ids.RankTableId },
            new CallContext(Harness.AppId, Harness.Key, viewer.Token)).Json!["rows"]!.AsArray();

        var before = TopOnOther();
        other.RefreshRanks();
        var after = TopOnOther();
        p.Ok(Operations.Withdraw);
        var gone = TopOnOther();

        Assert.Empty(before);
        Assert.Equal("Far", after.Single()!["nickname"]!["S"]!.GetValue<string>());
        Assert.Empty(gone);
    }
}
