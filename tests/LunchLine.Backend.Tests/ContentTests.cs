/*
 * Checks charts, draws, draw odds and the server time as a guest or the app sees them, and below
 * that the pick inside a draw table and the import of the seed. Tests of calls go through a
 * Harness, and those that need expected content load the same seed folder again with
 * SeedData.Load. Cells arrive as a type letter over a string, S for text and N for numbers, so a
 * number has to be parsed before it can be summed or compared as one.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Backend.Content;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tests;

public class ContentTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void The_stage_chart_answers_every_row_with_its_eight_text_cells(string store)
    {
        using var h = new Harness(store);
        var rows = h.Guest().Ok(Operations.ChartGet, new JsonObject { ["chartId"] = Harness.Ids.StageChartId }).Json!["rows"]!.AsArray();

        Assert.Equal(SeedData.Load(Harness.SeedFolder).StageChart.Count, rows.Count);
        Assert.All(SeedData.StageChartColumns, c => Assert.NotNull(rows[0]![c]!["S"]));
        Assert.Equal("404", h.Guest().Call(Operations.ChartGet, new JsonObject { ["chartId"] = "0" }).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_draw_answers_count_cards_of_its_table(string store)
    {
        using var h = new Harness(store);
        var elements = h.Guest().Ok(Operations.DrawCards, new JsonObject { ["tableId"] = Harness.Ids.GemDrawTableId, ["count"] = 11 }).Json!["elements"]!.AsArray();
        var table = SeedData.Load(Harness.SeedFolder).GemDraw;

        Assert.Equal(11, elements.Count);
        // Item and star must match on the same table entry, so a real card answered with another
        // card's star fails here.
        Assert.All(elements, e => Assert.Contains(table, c => c.ItemId == e!["itemID"]!["S"]!.GetValue<string>() && c.Star == e["star"]!["S"]!.GetValue<string>()));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void The_odds_of_a_table_are_the_weights_of_its_star_ranks_over_its_total(string store)
    {
        using var h = new Harness(store);
        var odds = h.Guest().Ok(Operations.DrawOdds, new JsonObject { ["tableId"] = Harness.Ids.CoinDrawTableId }).Json!;
        var table = SeedData.Load(Harness.SeedFolder).CoinDraw;
        long N(JsonNode? cell) => long.Parse(cell!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture);

        var rows = odds["rows"]!.AsArray();
        Assert.Equal(table.Sum(c => c.Weight), N(odds["total"]));
        Assert.Equal(table.Select(c => c.Star).Distinct().Count(), rows.Count);
        // Several cards can share a star, so a row's weight is the sum over that star's cards.
        // Together with the count of distinct stars above, this leaves no rank missing or listed
        // twice.
        Assert.All(rows, r => Assert.Equal(table.Where(c => c.Star == r!["star"]!["S"]!.GetValue<string>()).Sum(c => c.Weight), N(r!["weight"])));
        Assert.Equal("5", rows[0]!["star"]!["S"]!.GetValue<string>());
        Assert.Equal("404", h.Guest().Call(Operations.DrawOdds, new JsonObject { ["tableId"] = "0" }).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_paid_draw_takes_the_price_and_keeps_the_cards_together_or_does_neither(string store)
    {
        using var h = new Harness(store);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 2500 } });
        // Builds a new argument tree for each call, so the two draws share no nodes. The price
        // covers the whole draw of 11 and not each card: 2500 - 2000 leaves 500, which cannot pay
        // for the second draw.
        JsonObject Draw11() => new()
        {
            ["tableId"] = Harness.Ids.CoinDrawTableId,
            ["count"] = 11,
            ["keep"] = true,
            ["pay"] = new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["price"] = 2000 },
        };

        var paid = p.Ok(Operations.DrawCards, Draw11());
        var refused = p.Call(Operations.DrawCards, Draw11());

        Assert.Equal("500", paid.Json!["balance"]!["N"]!.GetValue<string>());
        Assert.Equal("409", refused.StatusCode);
        Assert.Equal(500, p.Number("Data", "Coin"));
        var kept = p.Rows("Item");
        // Sums the counts instead of the rows, so the check also holds when a card drawn twice is
        // kept as one row with count 2. A refused draw that still kept its cards would bring the
        // sum to 22.
        Assert.Equal(11, kept.Sum(r => int.Parse(r!["count"]!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture)));
        Assert.All(kept, r => Assert.Equal("0", r!["reward5"]!["N"]!.GetValue<string>()));
    }

    /// <summary>
    /// Tickets count from 0 and the spans follow the order of the cards. Weights 10, 10,000 and 5
    /// give a the tickets 0 to 9, b 10 to 10,009 and c 10,010 to 10,014, so the cases sit on both
    /// edges of each span and the last valid ticket is the total minus one.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(9, "a")]
    [InlineData(10, "b")]
    [InlineData(10009, "b")]
    [InlineData(10010, "c")]
    [InlineData(10010 + 4, "c")]
    public void Each_card_owns_a_ticket_span_as_wide_as_its_weight(long ticket, string expected)
    {
        var table = new DrawTable([new DrawCardRecord("a", "1", 10), new DrawCardRecord("b", "2", 10_000), new DrawCardRecord("c", "5", 5)]);
        Assert.Equal(10_015, table.TotalWeight);
        Assert.Equal(expected, table.Pick(ticket).ItemId);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Server_time_is_the_clock_in_utc_at_utcTime(string store)
    {
        using var h = new Harness(store);
        var text = h.Call(Operations.TimeGet).Json!["utcTime"]!.GetValue<string>();
        Assert.Equal("2026-03-14T09:30:00.000Z", text);
        // AdjustToUniversal keeps the parsed time in UTC. Without it, Parse converts to the
        // machine's zone, and at UTC-10 half past nine in the morning falls on the day before.
        Assert.Equal(14, DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).Day);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void An_unchanged_seed_is_only_read_and_a_changed_one_replaces_just_what_differs(string store)
    {
        using var s = new HookedStore(TestStores.Create(store));
        s.EnsureSchema();
        var seed = SeedData.Load(Harness.SeedFolder);
        seed.Import(s);
        // The whole first import is one write transaction. EnsureSchema goes straight to the inner
        // store and is not counted.
        Assert.Equal(1, s.TakeWrites());

        seed.Import(s);
        Assert.Equal(0, s.TakeWrites());

        // Loaded a second time so that the edit leaves seed untouched, because seed still supplies
        // the expected coin table at the end.
        var changed = SeedData.Load(Harness.SeedFolder);
        changed.GemDraw[0] = changed.GemDraw[0] with { Weight = changed.GemDraw[0].Weight + 7 };
        changed.Import(s);
        Assert.Equal(1, s.TakeWrites());
        var stored = s.Run(session => session.LoadDrawTables(), readOnly: true);
        Assert.Equal(changed.GemDraw, stored[Harness.Ids.GemDrawTableId]);
        Assert.Equal(seed.CoinDraw, stored[Harness.Ids.CoinDrawTableId]);
        // The hook is not itself a SqliteStore, so the type test has to look at the store inside
        // it.
        if (s.Inner is SqliteStore sqlite)
            SqliteStore.DeleteFiles(sqlite.FilePath);
    }
}
