/*
 * Puts the backend under many calls at the same moment and checks that the overflow is answered
 * 429 while balances, rankings and lockout counts stay exact. The tests first set up players one
 * call at a time, then release a burst, wait for all of it and compare the answers with the stored
 * state. Limits are lowered through the harness options where a test has to overflow them with few
 * calls.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Tests;

/// <summary>One player's burst, or a storm of sign-ins, is queued or refused and never takes the service from the others.</summary>
public class AdmissionTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_burst_on_one_balance_is_queued_or_refused_with_429_spends_each_coin_once_and_leaves_others_served(string store)
    {
        using var h = new Harness(store, o => o.PlayerQueueLimit = 16);
        var spender = h.Guest();
        var bystander = h.Guest();
        // The balance far exceeds the 2000 single-coin spends, so a refusal can come only from the
        // full queue and not from a lack of coins.
        spender.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 100_000 } });
        bystander.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 5 } });
        var spend = new CallContext(Harness.AppId, Harness.Key, spender.Token);
        var look = new CallContext(Harness.AppId, Harness.Key, bystander.Token);

        var burst = Enumerable.Range(0, 2000).Select(_ => Task.Run(() => h.Core.InvokeAsync(Operations.TableAdd,
            new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = -1 }, spend))).ToList();
        var looks = new List<BackendResult>();
        // These reads are awaited one by one while the burst is still pending, so they show
        // whether another player is served in the meantime.
        for (var i = 0; i < 20; i++)
            looks.Add(await h.Core.InvokeAsync(Operations.TableGet, new JsonObject { ["table"] = "Data" }, look));
        var answers = await Task.WhenAll(burst);

        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { "200", "429" }));
        // Without at least one refusal the burst never filled the queue, and the other checks
        // would prove little.
        Assert.Contains(answers, a => a.StatusCode == "429");
        Assert.All(looks, a => Assert.Equal("200", a.StatusCode));
        // If 300 spends were accepted, the balance has to be 99,700; a lost or doubled update
        // would show as a difference.
        Assert.Equal(100_000 - answers.Count(a => a.IsSuccess), spender.Number("Data", "Coin"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Rank_updates_sent_at_once_by_one_player_leave_the_ranking_at_the_stored_score(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        var row = p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Score"] = 0 } }).Json!["inDate"]!.GetValue<string>();
        var context = new CallContext(Harness.AppId, Harness.Key, p.Token);
        // Rounds use separate score ranges, round 3 sending 300 to 349, so a value left over from
        // an earlier round stands out.
        for (var round = 0; round < 10; round++)
        {
            // Each call on its own thread, as the embedded service answers them.
            Parallel.For(0, 50, new ParallelOptions { MaxDegreeOfParallelism = 50 }, i =>
                h.Core.Invoke(Operations.RankUpdate, new JsonObject
                {
                    ["rankId"] = Harness.Ids.RankTableId,
                    ["table"] = "Data",
                    ["inDate"] = row,
                    ["values"] = new JsonObject { ["Score"] = (round * 100) + i },
                }, context));

            // Which of the 50 updates lands last is not fixed, so the ranking is compared with the
            // stored row and not with a set number.
            var mine = p.Ok(Operations.RankMine, new JsonObject { ["rankId"] = Harness.Ids.RankTableId }).Json!["rows"]![0]!["score"]!["N"]!.GetValue<string>();
            Assert.Equal(p.Number("Data", "Score"), long.Parse(mine, CultureInfo.InvariantCulture));
        }
    }

    [SkippableFact]
    public void Wrong_passwords_beyond_the_hashing_bound_are_refused_with_429_and_cost_the_player_no_lockout_try()
    {
        using var h = new Harness("sqlite", o =>
        {
            // Costly hashing keeps the single running check busy while the other threads arrive.
            // One more may wait, and those beyond that are turned away.
            o.PasswordIterations = 400_000;
            o.MaxConcurrentPasswordHashes = 1;
            o.MaxQueuedPasswordHashes = 1;
        });
        Assert.True(h.Call(Operations.CustomSignUp, new JsonObject { ["id"] = "cook", ["password"] = "right-pass" }).IsSuccess);

        var answers = new string[8];
        using var start = new Barrier(answers.Length);
        var threads = Enumerable.Range(0, answers.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            answers[i] = h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = "wrong-pass" }).StatusCode;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(answers, a => Assert.Contains(a, new[] { "401", "429" }));
        // At least 4 refusals out of 8 leave at most 4 counted failures, one short of the lockout.
        // If refused calls counted too, the sign-in below would be locked out.
        Assert.True(answers.Count(a => a == "429") >= 4, string.Join(", ", answers));
        // Only the checks that ran counted towards the lockout (5 failures), so the right password still signs in.
        Assert.True(h.Call(Operations.CustomLogin, new JsonObject { ["id"] = "cook", ["password"] = "right-pass" }).IsSuccess);
    }
}
