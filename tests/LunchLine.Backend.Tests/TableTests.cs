/*
 * Exercises the table operations end to end: a test builds a Harness over a named store, signs in
 * one or two guests, sends operations as JSON and reads the rows back. Ok sends a step that has to
 * succeed, while Call returns the result so that the test can check a refusal's status code. The
 * refusals follow one scheme: 404 when no row of the player's matches, 409 when the state of the
 * row forbids the write, 400 when the arguments are malformed. Nearly all theories run once per
 * store kind, so both databases must give the same answers.
 */
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Tests;

public class TableTests
{
    /// <summary>
    /// Builds a request for the Data table; without a filter the where is an empty object, which
    /// matches whatever rows the player has. A JsonNode can have only one parent, so the objects
    /// passed in must be new or cloned for each request.
    /// </summary>
    private static JsonObject Data(JsonObject values, JsonObject? where = null) =>
        new() { ["table"] = "Data", ["where"] = where ?? [], ["values"] = values };

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void First_sign_in_update_finds_no_row_so_the_insert_creates_it_and_later_columns_join_that_row(string store)
    {
        using var h = new Harness(store);
        var player = h.Guest();
        Assert.Empty(player.Rows("Data"));

        // Goes through Call because it must fail: the player has no row yet. If an update created
        // the row by itself, the insert on the next line would collide with it and get 409.
        var update = player.Call(Operations.TableUpdate, Data(new JsonObject { ["Cash"] = 0 }));
        player.Ok(Operations.TableInsert, Data(new JsonObject { ["Cash"] = 0 }));
        player.Ok(Operations.TableUpdate, Data(new JsonObject { ["Coin"] = 0 }));
        // A value may also be sent already typed, here as a number under N. Plain numbers such as
        // Cash above come back in that same typed form, with the digits as a string.
        player.Ok(Operations.TableUpdate, Data(new JsonObject { ["Score"] = new JsonObject { ["N"] = "0" } }));

        Assert.False(update.IsSuccess);
        Assert.Equal("404", update.StatusCode);
        var row = Assert.Single(player.Rows("Data"));
        Assert.Equal("0", row!["Cash"]!["N"]!.GetValue<string>());
        Assert.Equal("0", row["Coin"]!["N"]!.GetValue<string>());
        // The request never sent owner_inDate or inDate; the backend adds both to the row.
        Assert.Equal(player.InDate, row["owner_inDate"]!["S"]!.GetValue<string>());
        Assert.NotNull(row["inDate"]!["S"]);
        // Data holds one row per player, so a second insert is a conflict. Item has no such limit:
        // the next test inserts three rows for one player.
        Assert.Equal("409", player.Call(Operations.TableInsert, Data(new JsonObject { ["Cash"] = 1 })).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void One_write_over_several_rows_gives_each_row_the_values_and_keeps_its_other_cells(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        foreach (var id in new[] { "card_01", "card_02", "card_03" })
            p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = id, ["count"] = 1, ["reward1"] = 0 } });

        // The empty where selects all three rows, so each count goes from 1 to 7 while itemID and
        // reward1 are left alone.
        p.Ok(Operations.TableUpdate, new JsonObject { ["table"] = "Item", ["where"] = new JsonObject(), ["values"] = new JsonObject { ["count"] = 7 } });
        // Every row meets the expected count of 7 only because of the update just above. The write
        // then sets reward1 from 0 to 2 and must leave count at 7.
        p.Ok(Operations.TableCompareAndSet, new JsonObject
        {
            ["table"] = "Item",
            ["where"] = new JsonObject(),
            ["expect"] = new JsonObject { ["count"] = 7 },
            ["values"] = new JsonObject { ["reward1"] = 2 },
        });
        var read = p.Rows("Item");
        // Changes the answer in the caller's hands and then reads again. A store that handed out
        // nodes it still keeps would show this text in the second read.
        read[0]!["count"] = "changed by the caller";

        var rows = p.Rows("Item");
        // Sorted before comparing, because the order in which rows come back is not part of what
        // is tested.
        Assert.Equal(["card_01", "card_02", "card_03"], rows.Select(r => r!["itemID"]!["S"]!.GetValue<string>()).Order(StringComparer.Ordinal));
        Assert.All(rows, r => Assert.Equal(("7", "2"), (r!["count"]!["N"]!.GetValue<string>(), r["reward1"]!["N"]!.GetValue<string>())));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_player_never_reads_or_writes_another_players_rows(string store)
    {
        using var h = new Harness(store);
        var alice = h.Guest();
        var bob = h.Guest();
        // The insert answers with the new row's inDate, so Bob can later name Alice's exact row
        // instead of guessing at one.
        var aliceRow = alice.Ok(Operations.TableInsert, Data(new JsonObject { ["Coin"] = 500 })).Json!["inDate"]!.GetValue<string>();
        // Gives Bob's unfiltered read of Item something to miss: without a filter, too, the answer
        // must stay within his own rows.
        alice.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = "card_01", ["count"] = 1 } });
        var byOwner = new JsonObject { ["owner_inDate"] = alice.InDate };
        var byRow = new JsonObject { ["inDate"] = aliceRow };

        Assert.Empty(bob.Rows("Data", byOwner));
        // DeepClone yields a copy without a parent; placing the same filter node into a second
        // request would throw.
        Assert.Empty(bob.Rows("Data", byRow.DeepClone().AsObject()));
        Assert.Empty(bob.Rows("Item"));
        // Naming a foreign row gives the same 404 as naming none, so the answer does not reveal
        // that the row exists.
        Assert.Equal("404", bob.Call(Operations.TableUpdate, Data(new JsonObject { ["Coin"] = 0 }, byRow.DeepClone().AsObject())).StatusCode);
        Assert.Equal("404", bob.Call(Operations.TableAdd, new JsonObject { ["table"] = "Data", ["where"] = byOwner.DeepClone(), ["column"] = "Coin", ["amount"] = -500 }).StatusCode);
        // A rank update also writes values into a row chosen by inDate, so it has to respect
        // ownership just as the table operations do.
        Assert.Equal("404", bob.Call(Operations.RankUpdate, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["table"] = "Data", ["inDate"] = aliceRow, ["values"] = new JsonObject { ["Score"] = 1 } }).StatusCode);
        // The balance is still 500, so neither the update to 0 nor the debit of 500 got through.
        Assert.Equal(500, alice.Number("Data", "Coin"));
        // The same owner filter finds the row for Alice, which shows that Bob's empty answer came
        // from ownership and not from a filter that matches nothing.
        Assert.Single(alice.Rows("Data", byOwner.DeepClone().AsObject()));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Conditions_pick_rows_by_typed_cells_and_the_limit_caps_the_answer(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        // The star values are strings, so they are stored as S cells; card_02 and card_03 both
        // hold "3".
        foreach (var (id, star) in new[] { ("card_01", "1"), ("card_02", "3"), ("card_03", "3") })
            p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = id, ["count"] = 1, ["star"] = star } });

        Assert.Equal("card_02", p.Rows("Item", new JsonObject { ["itemID"] = "card_02" }).Single()!["itemID"]!["S"]!.GetValue<string>());
        Assert.Equal(2, p.Rows("Item", new JsonObject { ["star"] = new JsonObject { ["S"] = "3" } }).Count);
        // A plain 3 is a number condition and does not match the string "3", although two rows
        // hold that text.
        Assert.Empty(p.Rows("Item", new JsonObject { ["star"] = 3 }));
        // Numbers are compared by value and not by text: "1.0" matches the count stored as 1 in
        // all three rows.
        Assert.Equal(3, p.Rows("Item", new JsonObject { ["count"] = new JsonObject { ["N"] = "1.0" } }).Count);
        Assert.Equal(2, p.Rows("Item", limit: 2).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Add_counts_a_missing_cell_as_zero_and_refuses_to_go_below_zero(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = "card_05", ["count"] = 1 } });
        // Builds a new request on each call, aimed at the one card_05 row.
        JsonObject Add(string column, long amount) => new()
        {
            ["table"] = "Item",
            ["where"] = new JsonObject { ["itemID"] = "card_05" },
            ["column"] = column,
            ["amount"] = amount,
        };

        p.Ok(Operations.TableAdd, Add("count", 1));
        // The insert gave no reward1, so the add starts from zero: 0 + 1 = 1.
        p.Ok(Operations.TableAdd, Add("reward1", 1));
        // The count is 2 by now, and 2 - 3 = -1 would be below zero, so the add is refused and the
        // cell stays at 2.
        var below = p.Call(Operations.TableAdd, Add("count", -3));
        // No row has card_99. An add fills in a missing cell but does not create a missing row,
        // hence 404 and not 409.
        var none = p.Call(Operations.TableAdd, new JsonObject { ["table"] = "Item", ["where"] = new JsonObject { ["itemID"] = "card_99" }, ["column"] = "count", ["amount"] = 1 });

        var row = p.Rows("Item").Single()!;
        Assert.Equal("2", row["count"]!["N"]!.GetValue<string>());
        Assert.Equal("1", row["reward1"]!["N"]!.GetValue<string>());
        Assert.Equal("409", below.StatusCode);
        Assert.Equal("404", none.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Compare_and_set_writes_only_when_the_row_still_holds_the_expected_values(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, Data(new JsonObject { ["Coin"] = 300, ["BonusTimeLevel"] = 2 }));
        // A purchase for 100 as a client would send it: expect carries the balance and level it
        // last saw, values the result. With seen = 300 the row goes from 300 and level 2 to 200
        // and level 3.
        JsonObject Buy(long seen) => new()
        {
            ["table"] = "Data",
            ["expect"] = new JsonObject { ["Coin"] = seen, ["BonusTimeLevel"] = 2 },
            ["values"] = new JsonObject { ["Coin"] = seen - 100, ["BonusTimeLevel"] = 3 },
        };

        // The row holds 300, not 250, so nothing may be written; otherwise the next purchase would
        // no longer find its expected balance.
        var stale = p.Call(Operations.TableCompareAndSet, Buy(250));
        p.Ok(Operations.TableCompareAndSet, Buy(300));
        // The identical request again: the row now holds 200 and level 3, so a repeated purchase
        // cannot be charged twice.
        var twice = p.Call(Operations.TableCompareAndSet, Buy(300));

        Assert.Equal("409", stale.StatusCode);
        Assert.Equal("409", twice.StatusCode);
        Assert.Equal(200, p.Number("Data", "Coin"));
        Assert.Equal(3, p.Number("Data", "BonusTimeLevel"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_transaction_commits_all_steps_or_none(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, Data(new JsonObject { ["Coin"] = 150 }));
        // Three steps that belong together: pay, raise the level, receive the card. The price is
        // sent as a negative add, so the rule against going below zero decides whether the player
        // can afford it.
        JsonObject Purchase(long price) => new()
        {
            ["steps"] = new JsonArray(
                new JsonObject { ["op"] = "add", ["table"] = "Data", ["column"] = "Coin", ["amount"] = -price },
                new JsonObject { ["op"] = "add", ["table"] = "Data", ["column"] = "MagicLadleLevel", ["amount"] = 1 },
                new JsonObject { ["op"] = "insert", ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = "card_07", ["count"] = 1 } }),
        };

        p.Ok(Operations.TableTransaction, Purchase(100));
        // Only 50 is left after the first purchase, and 50 - 100 is below zero, so the first step
        // fails and takes the other two with it.
        var broke = p.Call(Operations.TableTransaction, Purchase(100));

        Assert.Equal("409", broke.StatusCode);
        // Steps are counted from zero in the message, so the payment is step 0.
        Assert.Contains("Step 0", broke.Message);
        Assert.Equal(50, p.Number("Data", "Coin"));
        // Still the results of the first purchase; had the later steps run on their own, the level
        // would be 2 and there would be two cards.
        Assert.Equal(1, p.Number("Data", "MagicLadleLevel"));
        Assert.Single(p.Rows("Item"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Concurrent_debits_of_one_balance_let_exactly_the_affordable_ones_through(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, Data(new JsonObject { ["Coin"] = 1000 }));

        // Each iteration writes only its own slot, so the array needs no lock.
        var results = new BackendResult[12];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 12 }, i =>
            results[i] = p.Call(Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = -200 }));

        // 1000 / 200 = 5 debits fit and the other seven must get 409. A store that read the
        // balance and wrote it back in separate, unguarded steps could let more through or lose a
        // debit.
        Assert.Equal(5, results.Count(r => r.IsSuccess));
        Assert.All(results.Where(r => !r.IsSuccess), r => Assert.Equal("409", r.StatusCode));
        Assert.Equal(0, p.Number("Data", "Coin"));
    }

    /// <summary>
    /// Pairs an operation with arguments it must refuse. Among the rules covered: table and column
    /// names must be known ones, limits and counts must lie in range, a cell carries one type with
    /// a value that fits it, an add takes a whole number within bounds (9e18 would fit a long and
    /// is still refused) and may not touch inDate, and a transaction needs at least one step with a
    /// known op.
    /// </summary>
    public static TheoryData<string, JsonObject> BadRequests() => new()
    {
        { Operations.TableGet, new JsonObject { ["table"] = "Accounts" } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data; DROP TABLE player_rows" } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject { ["Coin) OR 1=1 --"] = 1 } } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data", ["limit"] = 1_000_000 } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data", ["limit"] = -1 } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data", ["limit"] = "ten" } },
        { Operations.TableGet, new JsonObject { ["table"] = 5 } },
        { Operations.TableGet, new JsonObject { ["table"] = "Data", ["where"] = new JsonArray() } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject() } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Password"] = 1 } } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = true } } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = new JsonObject { ["N"] = "lots" } } } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 1e300 } } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = new JsonObject { ["N"] = "1", ["S"] = "1" } } } },
        { Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = new string('x', 300) } } },
        { Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 1.5 } },
        { Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 9e18 } },
        { Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "inDate", ["amount"] = 1 } },
        { Operations.TableTransaction, new JsonObject { ["steps"] = new JsonArray() } },
        { Operations.TableTransaction, new JsonObject { ["steps"] = new JsonArray(new JsonObject { ["op"] = "drop" }) } },
        { Operations.DrawCards, new JsonObject { ["tableId"] = Harness.Ids.CoinDrawTableId, ["count"] = 0 } },
        { Operations.DrawCards, new JsonObject { ["tableId"] = Harness.Ids.CoinDrawTableId, ["count"] = 100_000 } },
        { Operations.RankTop, new JsonObject { ["rankId"] = Harness.Ids.RankTableId, ["limit"] = 5000 } },
    };

    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public void Malformed_or_absurd_arguments_get_400_and_change_nothing(string operation, JsonObject args)
    {
        using var h = new Harness("sqlite");
        var p = h.Guest();
        // Sets the state that must survive: a balance of 10 and no Item rows. The bad inserts and
        // adds aim at these same two tables.
        p.Ok(Operations.TableInsert, Data(new JsonObject { ["Coin"] = 10 }));

        var result = p.Call(operation, args);

        Assert.Equal("400", result.StatusCode);
        Assert.Equal(10, p.Number("Data", "Coin"));
        Assert.Empty(p.Rows("Item"));
    }

    [SkippableFact]
    public void An_unknown_operation_gets_404()
    {
        // An operation name that does not exist is answered as not found, unlike a known operation
        // with bad arguments, which gets 400.
        using var h = new Harness("sqlite");
        Assert.Equal("404", h.Guest().Call("table.dropEverything").StatusCode);
    }
}
