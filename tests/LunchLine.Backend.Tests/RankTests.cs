/*
 * Checks the ranking at its different levels: the in-memory tree, the rank stores, the service
 * that rebuilds them from the database, and the operations players call. One order holds
 * throughout: higher score first, then the earlier time, then the lower account id. Many tests
 * drive players through a Harness and read the top list or a player's own rank back. The larger
 * ones compare the result with a plain LINQ sort of the same data. Others cover ranks lost, shared
 * between servers, or refilled while scores change.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Backend.Tests;

public class RankTests
{
    [Theory]
    [InlineData(1, 200)]
    [InlineData(7, 2000)]
    [InlineData(42, 5000)]
    public void The_tree_ranks_exactly_like_a_sort_of_all_scores(int seed, int operations)
    {
        // A fixed seed makes a failure repeatable. Ids run from 1 to 299 and scores from 0 to 49,
        // so re-scores and equal scores come up often.
        var random = new Random(seed);
        var tree = new RankTree();
        var truth = new Dictionary<long, (long Score, long Time)>();
        for (var i = 0; i < operations; i++)
        {
            var id = random.Next(1, 300);
            // About one step in five removes an id, which may be absent; tree and dictionary must
            // then agree on whether there was anything to remove.
            if (random.Next(5) == 0)
            {
                Assert.Equal(truth.Remove(id), tree.Remove(id));
                continue;
            }
            var score = random.Next(0, 50);
            // The step number serves as the time, so no two entries share one. Equal scores are
            // therefore settled by time here, and the account id never has to decide.
            tree.Set(id, score, i);
            truth[id] = (score, i);
        }
        var sorted = truth.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Time).ThenBy(e => e.Key).Select(e => e.Key).ToList();

        Assert.Equal(sorted.Count, tree.Count);
        Assert.Equal(sorted.Take(10), tree.Top(10).Select(e => e.AccountId));
        // Ranks start at 1 and list positions at 0, hence the shift by one.
        for (var rank = 1; rank <= sorted.Count; rank++)
            Assert.Equal(rank, tree.Find(sorted[rank - 1])!.Value.Rank);
        // This id lies outside the range drawn above, so it was never set.
        Assert.Null(tree.Find(100_000));
    }

    /// <summary>
    /// Creates a guest with a row in "Data" and a first score. The row's inDate is returned because
    /// later updates must name that same row; a null nickname leaves the player without one.
    /// </summary>
    private static (Client Player, string Row) Ranked(Harness h, string? nickname, long score)
    {
        var p = h.Guest();
        if (nickname is not null)
            p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = nickname });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        Update(p, row, score);
        return (p, row);
    }

    /// <summary>
    /// Sends the score through the same operation a player uses, so both the table row and the rank
    /// table are affected.
    /// </summary>
    private static void Update(Client p, string row, long score) =>
        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = score } });

    /// <summary>
    /// Without a limit the key is left out altogether rather than sent as null, so the server's own
    /// default applies.
    /// </summary>
    private static JsonObject Rank(int? limit = null) => limit is { } l
        ? new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["limit"] = l }
        : new JsonObject { ["rankId"] = Harness.Ids.RankTableId };

    [SkippableTheory]
    [MemberData(nameof(TestRankStores.StoresAndKinds), MemberType = typeof(TestRankStores))]
    public void Rank_update_writes_the_score_into_the_row_and_my_rank_and_the_top_list_follow_it(string store, string ranks)
    {
        using var h = new Harness(store, rankKind: ranks);
        // The scores begin as 120, 300 and 200. The update to 500 lifts Ari from last to first,
        // giving 500, 300, 200 and leaving Cho third.
        var (a, aRow) = Ranked(h, "Ari", 120);
        var (b, _) = Ranked(h, null, 300);
        var (c, _) = Ranked(h, "Cho", 200);
        var newcomer = h.Guest();

        Update(a, aRow, 500);
        var top = a.Ok(Operations.RankTop, Rank(2)).Json!["rows"]!.AsArray();
        var mine = c.Ok(Operations.RankMine, Rank()).Json!["rows"]![0]!;
        var none = newcomer.Call(Operations.RankMine, Rank());

        // Read from the player's table and not from the ranking, to show that the update reached
        // the row itself.
        Assert.Equal(500, a.Number("Data", "Score"));
        Assert.Equal(2, top.Count);
        // The second player never chose a nickname, so the lookup ends in null instead of failing.
        Assert.Equal(["Ari", null], top.Select(r => r!["nickname"]?["S"]?.GetValue<string>()));
        // Numbers travel as text under "N", so they are compared as strings.
        Assert.Equal(["500", "300"], top.Select(r => r!["score"]!["N"]!.GetValue<string>()));
        Assert.Equal(["1", "2"], top.Select(r => r!["rank"]!["N"]!.GetValue<string>()));
        // The first argument is the permitted set: a row may lack a nickname but may not carry any
        // further key, such as an account id.
        Assert.All(top, r => Assert.Subset(new HashSet<string> { "nickname", "score", "rank" }, r!.AsObject().Select(p => p.Key).ToHashSet()));
        Assert.Equal("3", mine["rank"]!["N"]!.GetValue<string>());
        Assert.Equal("200", mine["score"]!["N"]!.GetValue<string>());
        // A player without a score gets a 404 that still holds an empty rows array, so the next
        // line can read it.
        Assert.Equal("404", none.StatusCode);
        Assert.Empty(none.Json!["rows"]!.AsArray());
        Assert.Equal(3, b.Ok(Operations.RankTop, Rank()).Json!["rows"]!.AsArray().Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestRankStores.StoresAndKinds), MemberType = typeof(TestRankStores))]
    public void Ranks_are_rebuilt_from_the_store_when_the_service_starts_over_an_empty_rank_store(string store, string ranks)
    {
        using var h = new Harness(store, rankKind: ranks);
        Ranked(h, "One", 10);
        var (two, _) = Ranked(h, "Two", 30);
        Ranked(h, "Six", 20);

        // Fresh keys stand for a Redis that lost its data (or was never filled).
        using var restarted = new BackendCore(h.Core.Store, h.Options, h.Time, rankStore: TestRankStores.Create(ranks, TestRankStores.NewPrefix()));
        // The token was issued by the first core. The second one can answer it because both work
        // on the same store and options.
        var mine = restarted.Invoke(Operations.RankMine, Rank(), new CallContext(Harness.AppId, Harness.Key, two.Token));
        var top = restarted.Invoke(Operations.RankTop, Rank(), new CallContext(Harness.AppId, Harness.Key, two.Token));

        Assert.Equal("1", mine.Json!["rows"]![0]!["rank"]!["N"]!.GetValue<string>());
        // Scores of 30, 20 and 10 give this order, which differs from the order in which the
        // players were created, so a rebuild that ignored the scores would fail.
        Assert.Equal(["Two", "Six", "One"], top.Json!["rows"]!.AsArray().Select(r => r!["nickname"]!["S"]!.GetValue<string>()));
    }

    /// <summary>
    /// One value just below zero and one twice the largest score that the rank store tests use.
    /// </summary>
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
        // No Score in the row shows that the refusal came before anything was written.
        Assert.Null(p.Number("Data", "Score"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void The_top_list_shows_a_nickname_set_changed_or_withdrawn_at_once_though_it_reads_them_from_memory(string store)
    {
        using var h = new Harness(store);
        var viewer = h.Guest();
        var (nameless, _) = Ranked(h, null, 50);
        var (named, _) = Ranked(h, "First", 40);
        // Asks anew on each call and copies the names into a list. The viewer has no score and
        // never withdraws, so it can still ask after the named player is gone.
        List<string?> Top() => viewer.Ok(Operations.RankTop, Rank()).Json!["rows"]!.AsArray()
            .Select(r => r!["nickname"]?["S"]?.GetValue<string>()).ToList();

        // This read has to come before the changes: it gives the server the chance to hold the old
        // names, which the next read must no longer show.
        var first = Top();
        // One player gets a first nickname and the other replaces one, so both a remembered
        // absence and a remembered name have to give way.
        nameless.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Late" });
        named.Ok(Operations.NicknameUpdate, new JsonObject { ["nickname"] = "Second" });
        var changed = Top();
        named.Ok(Operations.Withdraw);
        var withdrawn = Top();

        Assert.Equal(new List<string?> { null, "First" }, first);
        Assert.Equal(new List<string?> { "Late", "Second" }, changed);
        // The withdrawn player's entry disappears as a whole; a row left behind without a name
        // would show up here as a null.
        Assert.Equal(new List<string?> { "Late" }, withdrawn);
    }
}

/// <summary>
/// Covers ranks that live outside a single server process. Servers on the same Redis ranks agree at
/// once, whereas servers with ranks of their own agree after RefreshRanks reads the shared
/// database.
/// </summary>
public class SharedDatabaseRankTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Redis_ranks_lost_while_the_server_runs_are_filled_again_from_the_database(string store)
    {
        using var h = new Harness(store, rankKind: "redis");
        var p = h.Guest();
        p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Kept" });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 55 } });
        string[] Top() => [.. p.Ok(Operations.RankTop, new JsonObject { ["rankId"] = Harness.Ids.RankTableId }).Json!["rows"]!.AsArray()
            .Select(r => r!["nickname"]!["S"]!.GetValue<string>() + " " + r["score"]!["N"]!.GetValue<string>())];

        // As a Redis restarted without its data: every key of these rank tables is gone.
        using (var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(TestRankStores.RedisServer!))
        {
            // Listing keys is a command to one server, hence the endpoint lookup. The pattern
            // holds this harness's own prefix, so ranks of tests running meanwhile stay in place.
            var server = redis.GetServer(redis.GetEndPoints()[0]);
            foreach (var key in server.Keys(pattern: "{" + h.RankPrefix + ":*"))
                redis.GetDatabase().KeyDelete(key);
        }
        // Read before the clock moves, so that it shows the state between the loss and the refill.
        var lost = Top();
        // Moves the harness's clock by exactly one check interval, so the test need not wait for
        // it in real time.
        h.Time.Advance(RankService.RefillCheckInterval);
        // The check awaits Redis and fills on a thread of its own, so it ends a little after the tick.
        SpinWait.SpinUntil(() => Top().Length > 0, TimeSpan.FromSeconds(30));

        // Proves that the deletion really emptied the ranks; without it, the last check would pass
        // even if no refill took place.
        Assert.Empty(lost);
        Assert.Equal(["Kept 55"], Top());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Servers_sharing_redis_ranks_see_a_score_and_a_withdrawal_at_once_without_a_refresh(string store)
    {
        using var h = new Harness(store, rankKind: "redis");
        using var other = h.SecondServer();
        var viewer = h.Guest();
        var p = h.Guest();
        p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Near" });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        // Sends the request to the second server with a token issued by the first, which works
        // only if sessions are shared as well.
        BackendResult OnOther(string operation, string token) =>
            other.Invoke(operation, new JsonObject { ["rankId"] = Harness.Ids.RankTableId }, new CallContext(Harness.AppId, Harness.Key, token));

        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 70 } });
        var top = OnOther(Operations.RankTop, viewer.Token).Json!["rows"]!.AsArray();
        // Has to be read before the withdrawal below, as it uses the token of the player who
        // withdraws.
        var mine = OnOther(Operations.RankMine, p.Token).Json!["rows"]![0]!;
        p.Ok(Operations.Withdraw);
        // Nothing refreshes the second server between the withdrawal and this read, so the change
        // must reach it through the shared ranks.
        var gone = OnOther(Operations.RankTop, viewer.Token).Json!["rows"]!.AsArray();

        Assert.Equal("Near", top.Single()!["nickname"]!["S"]!.GetValue<string>());
        Assert.Equal("1", mine["rank"]!["N"]!.GetValue<string>());
        Assert.Equal("70", mine["score"]!["N"]!.GetValue<string>());
        Assert.Empty(gone);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_second_server_over_the_same_store_follows_scores_and_withdrawals_after_a_refresh(string store)
    {
        using var h = new Harness(store);
        // Shares the database but is given no rank store, so it keeps an order of its own. It
        // starts before any score exists, which is why its list is empty until the first refresh.
        var other = new BackendCore(h.Core.Store, h.Options, h.Time);
        var viewer = h.Guest();
        var p = h.Guest();
        p.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "Far" });
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        p.Ok(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = row, ["values"] = new JsonObject { ["Score"] = 70 } });
        // Reads through the second server, while the changes are made through the first.
        JsonArray TopOnOther() => other.Invoke(Operations.RankTop, new JsonObject { ["rankId"] = Harness.Ids.RankTableId },
            new CallContext(Harness.AppId, Harness.Key, viewer.Token)).Json!["rows"]!.AsArray();

        var before = TopOnOther();
        other.RefreshRanks();
        var after = TopOnOther();
        // The score stays as it was, so this step shows that a refresh brings over a new nickname
        // by itself.
        p.Ok(Operations.NicknameUpdate, new JsonObject { ["nickname"] = "Farther" });
        other.RefreshRanks();
        var renamed = TopOnOther();
        p.Ok(Operations.Withdraw);
        other.RefreshRanks();
        var gone = TopOnOther();

        // Shows that the score was unknown to the second server until the refresh, and so that the
        // refresh is what carried it over.
        Assert.Empty(before);
        Assert.Equal("Far", after.Single()!["nickname"]!["S"]!.GetValue<string>());
        Assert.Equal("Farther", renamed.Single()!["nickname"]!["S"]!.GetValue<string>());
        Assert.Empty(gone);
    }
}

/// <summary>The rank order itself, the same on every rank store.</summary>
public class RankStoreTests
{
    /// <summary>
    /// The cases place this score beside the one just below it, so a store that lost precision on
    /// large scores would treat the two as equal and order them by time.
    /// </summary>
    private const long Largest = 1_000_000_000_000;

    // Each step is "set id score time" or "remove id"; the expected list is the order of (id, score).
    private static readonly Dictionary<string, (string[] Steps, (long Id, long Score)[] Order)> Cases = new()
    {
        ["empty table"] = ([], []),
        ["equal scores: the earlier one first, then the lower account id"] =
            (["set 1 50 3", "set 3 50 1", "set 2 50 1", "set 4 70 5"], [(4, 70), (2, 50), (3, 50), (1, 50)]),
        ["a lower re-score moves the player down"] = (["set 1 90 1", "set 2 60 2", "set 1 30 3"], [(2, 60), (1, 30)]),
        ["a higher re-score moves the player up"] = (["set 1 10 1", "set 2 60 2", "set 1 80 3"], [(1, 80), (2, 60)]),
        ["a removed player leaves no gap; removing a stranger changes nothing"] =
            (["set 1 10 1", "set 2 20 2", "set 3 30 3", "remove 2", "remove 9"], [(3, 30), (1, 10)]),
        ["zero and the largest score keep their order"] =
            (["set 1 0 1", "set 2 " + Largest + " 2", "set 3 " + (Largest - 1) + " 3"], [(2, Largest), (3, Largest - 1), (1, 0)]),
    };

    /// <summary>
    /// Pairs each store kind with each case name; two kinds and the six cases would give twelve
    /// runs. Only the name is passed on, and the test looks up the steps and the expected order by
    /// it.
    /// </summary>
    public static TheoryData<string, string> KindsAndCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in TestRankStores.Kinds)
        {
            foreach (var name in Cases.Keys)
                data.Add(kind, name);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(KindsAndCases))]
    public async Task Rank_order_and_each_players_rank_follow_the_scores(string kind, string name)
    {
        var (steps, order) = Cases[name];
        // A new prefix for each run keeps it apart from others on the same Redis server.
        using var ranks = TestRankStores.Create(kind, TestRankStores.NewPrefix());
        foreach (var step in steps)
        {
            // "set 3 50 1" becomes account 3 with score 50 at time 1, while "remove 2" has two
            // parts only. Any first word other than "set" is taken as a removal.
            var part = step.Split(' ');
            if (part[0] == "set")
                await ranks.SetAsync("t", long.Parse(part[1]), long.Parse(part[2]), long.Parse(part[3]));
            else
                await ranks.RemoveAsync("t", long.Parse(part[1]));
        }

        // No case has ten players, so this limit returns the whole order.
        Assert.Equal(order, (await ranks.TopAsync("t", 10)).Select(e => (e.AccountId, e.Score)));
        // A limit of 2 has to cut the longer cases; Take also copes with the empty one.
        Assert.Equal(order.Take(2), (await ranks.TopAsync("t", 2)).Select(e => (e.AccountId, e.Score)));
        for (var i = 0; i < order.Length; i++)
            Assert.Equal(new RankedEntry(order[i].Id, order[i].Score, i + 1), await ranks.FindAsync("t", order[i].Id));
        // No case ever sets account 9, though one removes it, so a removal that created an entry
        // would be noticed.
        Assert.Null(await ranks.FindAsync("t", 9));
        // Scores were set in table "t" only, so another table under the same prefix must stay
        // empty.
        Assert.Empty(await ranks.TopAsync("other", 10));
    }

    [SkippableTheory]
    [MemberData(nameof(TestRankStores.Kinds), MemberType = typeof(TestRankStores))]
    public async Task Ten_thousand_random_scores_filled_and_set_rank_exactly_like_a_sort_of_them(string kind)
    {
        var random = new Random(15);
        using var ranks = TestRankStores.Create(kind, TestRankStores.NewPrefix());
        var truth = new Dictionary<long, (long Score, long Time)>();
        var filled = new List<RankEntryRecord>();
        for (long id = 1; id <= 5_000; id++)
        {
            // 5,000 players share 2,000 possible scores, so ties are certain and the time and id
            // rules are put to use. Times stay below 1,000.
            var entry = new RankEntryRecord(id, random.Next(0, 2_000), random.Next(0, 1_000));
            filled.Add(entry);
            truth[id] = (entry.Score, entry.UpdatedAt);
        }
        // Two batches, as the database hands them over.
        ranks.Fill("t", [filled[..2_500], filled[2_500..]]);
        for (var i = 0; i < 5_000; i++)
        {
            // New players and re-scores of filled ones, all later than the fill.
            var id = random.Next(2) == 0 ? 5_001 + i : random.Next(1, 5_001);
            // An id of 5,001 + i is new in each round, while the other branch picks one of the
            // filled players, possibly more than once.
            var score = random.Next(0, 2_000);
            // Times from 1,000 upward are later than any in the fill and rise with each step. The
            // last write is thus also the newest, which is why truth can simply be overwritten.
            await ranks.SetAsync("t", id, score, 1_000 + i);
            truth[id] = (score, 1_000 + i);
        }
        var sorted = truth.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Time).ThenBy(e => e.Key).ToList();

        Assert.Equal(sorted.Take(100).Select(e => (e.Key, e.Value.Score)), (await ranks.TopAsync("t", 100)).Select(e => (e.AccountId, e.Score)));
        // Looks up each player and not just the top, so a wrong count deep in the order is found
        // too.
        for (var rank = 1; rank <= sorted.Count; rank++)
            Assert.Equal(new RankedEntry(sorted[rank - 1].Key, sorted[rank - 1].Value.Score, rank), await ranks.FindAsync("t", sorted[rank - 1].Key));
    }

    [Fact]
    public async Task A_fill_answers_from_the_old_order_meanwhile_and_keeps_the_scores_set_and_removed_while_it_read()
    {
        using var ranks = new MemoryRankStore();
        // The old order, with player 2 ahead of player 1, is what the store serves while the
        // second fill is under way.
        ranks.Fill("t", [[new RankEntryRecord(1, 10, 1), new RankEntryRecord(2, 20, 1)]]);
        var seen = new List<RankedEntry?>();
        // An iterator runs only as Fill asks for batches, so the changes below happen in the
        // middle of the fill, after the first batch was handed over.
        IEnumerable<IReadOnlyList<RankEntryRecord>> Read()
        {
            // The database read has passed players 1 and 3 when their scores change, and 2 withdraws.
            yield return [new RankEntryRecord(1, 10, 1), new RankEntryRecord(3, 5, 1)];
            // An in-process store answers at once, so its calls can be made from inside the read.
            ranks.SetAsync("t", 1, 99, 2).AsTask().Wait();
            // Player 3 was read with a score of 5 and drops to 1, so a fill that merely kept the
            // higher score would be caught.
            ranks.SetAsync("t", 3, 1, 2).AsTask().Wait();
            // Player 2 appears in no batch of this read, so it must vanish from the old order now
            // and stay out of the new one.
            ranks.RemoveAsync("t", 2).AsTask().Wait();
            // Asked before the fill has ended: player 1 already shows 99 and is first.
            seen.Add(ranks.FindAsync("t", 1).AsTask().Result);
            yield return [];
        }

        ranks.Fill("t", Read());

        Assert.Equal([new RankedEntry(1, 99, 1)], seen);
        // The scores set during the read, 99 and 1, win over the 10 and 5 that were read before
        // them.
        Assert.Equal([(1L, 99L), (3L, 1L)], (await ranks.TopAsync("t", 10)).Select(e => (e.AccountId, e.Score)));
    }

    [Fact]
    public async Task The_in_process_rank_store_answers_at_once_and_my_rank_allocates_nothing()
    {
        using var ranks = new MemoryRankStore();
        ranks.Fill("t", [[new RankEntryRecord(1, 10, 1), new RankEntryRecord(2, 20, 1)]]);
        // Not awaited, because the test checks below that the returned task is already complete.
        var set = ranks.SetAsync("t", 3, 30, 2);
        // Both paths run once first, so that nothing of their first run (type loading) is counted.
        _ = ranks.FindAsync("t", 1);
        _ = ranks.FindAsync("t", 9);

        // Counts the allocations of this thread alone, so tests running beside it do not disturb
        // the figure. No await may stand between the two readings, as the test could then continue
        // on another thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var mine = ranks.FindAsync("t", 1);
        // The lookup of a missing player is measured too, since its null answer must be just as
        // free of allocations.
        var none = ranks.FindAsync("t", 9);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Stands outside the measured stretch, because only the two lookups are required to
        // allocate nothing.
        var top = ranks.TopAsync("t", 2);

        Assert.True(set.IsCompletedSuccessfully && mine.IsCompletedSuccessfully && none.IsCompletedSuccessfully && top.IsCompletedSuccessfully);
        Assert.Equal(0, allocated);
        // With scores of 30, 20 and 10, player 1 comes third, which also shows that the earlier
        // set took effect.
        Assert.Equal(new RankedEntry(1, 10, 3), await mine);
        Assert.Null(await none);
        Assert.Equal([3L, 2L], (await top).Select(e => e.AccountId));
    }

    [SkippableFact]
    public async Task Redis_ranks_are_one_order_for_every_server_and_a_fill_keeps_later_scores()
    {
        var prefix = TestRankStores.NewPrefix();
        // Two stores with one prefix act as two servers on the same ranks.
        using var one = TestRankStores.Create("redis", prefix);
        using var two = TestRankStores.Create("redis", prefix);

        // Asked before anything is stored: a table that was never filled must say so.
        Assert.True(await two.NeedsFillAsync("t"));
        await one.SetAsync("t", 1, 40, 10);
        Assert.Equal(new RankedEntry(1, 40, 1), await two.FindAsync("t", 1));
        // A fill that read the database before that score must not undo it, nor an older write arriving late.
        two.Fill("t", [[new RankEntryRecord(1, 5, 9), new RankEntryRecord(2, 20, 9)]]);
        // The fill gave player 2 the time 9, so this write with time 8 is older and its 99 must be
        // dropped.
        await one.SetAsync("t", 2, 99, 8);

        // The second store did the fill, yet the first one must know that none is needed any more.
        Assert.False(await one.NeedsFillAsync("t"));
        // Player 1 keeps 40, set at time 10, over the 5 with time 9 from the fill. Player 2 keeps
        // the filled 20.
        Assert.Equal([(1L, 40L), (2L, 20L)], (await one.TopAsync("t", 10)).Select(e => (e.AccountId, e.Score)));
        await two.RemoveAsync("t", 1);
        Assert.Null(await one.FindAsync("t", 1));
        // With player 1 removed through the other store, player 2 moves up from second to first.
        Assert.Equal(new RankedEntry(2, 20, 1), await one.FindAsync("t", 2));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_rebuild_read_in_ranges_at_once_ranks_every_stored_score_once_and_a_failed_read_keeps_the_old_order(string kind)
    {
        // Wraps the real store so that the test can act after a read, which it uses further down
        // to make one fail.
        using var store = new HookedStore(TestStores.Create(kind));
        store.EnsureSchema();
        var random = new Random(23);
        var truth = new Dictionary<long, (long Score, long Time)>();
        store.Run(s =>
        {
            // Ids with gaps, so that the ranges hold different numbers of players; another table's scores in between.
            for (long id = 3, i = 0; i < 600; id += random.Next(1, 20), i++)
            {
                truth[id] = (random.Next(0, 50), random.Next(0, 1_000));
                // Written directly to the database, past the rank service, so the service can
                // learn of these scores only by a rebuild.
                s.UpsertRank("t", id, truth[id].Score, truth[id].Time);
                // The neighbouring id in another table must not slip into the ranges read for "t".
                s.UpsertRank("other", id + 1, 1, 1);
            }
            return 0;
        });
        // Batches of 7 split the 600 players into at least 86 reads, so the joins between batches
        // and ranges are put to the test.
        using var service = new RankService(store, [new RankTableOptions { Id = "t" }], TimeProvider.System, null, NullLogger.Instance, new MemoryRankStore()) { ReadBatchSize = 7 };
        var table = service.Table("t");

        service.Rebuild();

        var sorted = truth.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Time).ThenBy(e => e.Key).ToList();
        // The limit is above 600, so the full list comes back, and a player skipped or read twice
        // would break the match.
        Assert.Equal(sorted.Select(e => e.Key), (await service.TopAsync(table, 1_000)).Select(e => e.AccountId));
        Assert.Equal(new RankedEntry(sorted[^1].Key, sorted[^1].Value.Score, sorted.Count), await service.FindAsync(table, sorted[^1].Key));

        store.Run(s =>
        {
            // Puts the last player far above the highest drawn score of 49. A rebuild that took
            // effect would move this player to first place.
            s.UpsertRank("t", sorted[^1].Key, 1_000, 0);
            return 0;
        });
        // The range look-up and two batches go through; then one range's read fails while the others read on.
        store.AfterNextRead = () => store.AfterNextRead = () => store.AfterNextRead = () => throw new InvalidOperationException("the database went away");
        // The exact type is required, so a failure on one of the parallel reads must not arrive
        // wrapped in an AggregateException.
        Assert.Throws<InvalidOperationException>(service.Rebuild);
        // The player is still last although the database now says first, so nothing from the
        // failed rebuild reached the order being served.
        Assert.Equal(sorted.Count, (await service.FindAsync(table, sorted[^1].Key))!.Value.Rank);
        // The kind of store is found on the wrapped one, as the wrapper itself is not a
        // SqliteStore.
        if (store.Inner is SqliteStore sqlite)
            SqliteStore.DeleteFiles(sqlite.FilePath);
    }
}
