/*
 * Fills one guest's Item table with a thousand rows, then checks how many rows four later calls
 * make the store hand out. The count comes from the HookedStore around the real store, whose
 * sessions add up the length of each row list they return. Taking the count also resets it, which
 * separates the filling from the measured calls.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Tests;

/// <summary>A player with a full card table pays for the rows a call touches, not for the whole table.</summary>
public class BigTableTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Writes_and_reads_by_card_read_only_that_cards_row_of_a_thousand(string store)
    {
        HookedStore? hooked = null;
        using var h = new Harness(store, wrapStore: s => hooked = new HookedStore(s));
        var p = h.Guest();
        // Sixty-two transactions of 16 rows and a last one of 8, since Math.Min stops the inner
        // loop at 1000.
        for (var first = 0; first < 1000; first += 16)
        {
            var steps = new JsonArray();
            for (var i = first; i < Math.Min(first + 16, 1000); i++)
                steps.Add(new JsonObject { ["op"] = "insert", ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = Card(i), ["count"] = 1, ["star"] = "1" } });
            p.Ok(Operations.TableTransaction, new JsonObject { ["steps"] = steps });
        }
        hooked!.TakeRowsRead();

        p.Ok(Operations.TableAdd, new JsonObject { ["table"] = "Item", ["where"] = new JsonObject { ["itemID"] = Card(500) }, ["column"] = "count", ["amount"] = 1 });
        p.Ok(Operations.TableUpdate, new JsonObject { ["table"] = "Item", ["where"] = new JsonObject { ["itemID"] = Card(501) }, ["values"] = new JsonObject { ["reward1"] = 1 } });
        var read = p.Rows("Item", new JsonObject { ["itemID"] = Card(500) });
        var full = p.Call(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = "one_too_many" } });

        // The add, the update and the read cost one row each, and the insert is refused without
        // loading any. The take has to come before the read of card 499, which would make it 4.
        Assert.Equal(3, hooked.TakeRowsRead());
        Assert.Equal("2", Assert.Single(read)!["count"]!["N"]!.GetValue<string>());
        Assert.Equal("409", full.StatusCode);
        Assert.Equal("1", p.Rows("Item", new JsonObject { ["itemID"] = Card(499) }).Single()!["count"]!["N"]!.GetValue<string>());
    }

    private static string Card(int i) => "card_" + i.ToString("D4", CultureInfo.InvariantCulture);
}
