/*
 * Loads the seed folder once into a static field and checks the result read-only, so the tests can
 * run in any order. Price and time checks go through Column, which turns one stage chart column
 * into numbers in row order. The card checks turn weights into shares of the table's total, so
 * they hold whatever the weights add up to. The last test compares ids in the loaded data with the
 * text of the README beside it.
 */
using System.Globalization;
using LunchLine.Backend.Content;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tests;

/// <summary>The shipped seed data is complete and gives a fair economy.</summary>
public class SeedLintTests
{
    private static readonly SeedData Seed = SeedData.Load(Harness.SeedFolder);

    /// <summary>
    /// Row order is kept, so index 0 is the first chart row. A missing column or a cell that isn't
    /// a whole number throws and fails the calling test.
    /// </summary>
    private static List<int> Column(string name) =>
        [.. Seed.StageChart.Select(r => int.Parse(r[name], CultureInfo.InvariantCulture))];

    [Fact]
    public void The_seed_data_has_no_problems() => Assert.Empty(Seed.Problems());

    [Fact]
    public void Every_level_from_0_to_29_has_all_eight_cells()
    {
        Assert.True(Seed.StageChart.Count >= 30);
        // GetValueOrDefault turns an absent column into null, so absent and blank cells both fail
        // here, with the column name as the message.
        Assert.All(Seed.StageChart, row => Assert.All(SeedData.StageChartColumns, c => Assert.False(string.IsNullOrEmpty(row.GetValueOrDefault(c)), c)));
    }

    [Theory]
    [InlineData("bonusPrices")]
    [InlineData("magicPrices")]
    [InlineData("bonusTimes")]
    [InlineData("magicTimes")]
    public void Upgrades_never_get_cheaper_or_shorter_with_the_level(string column)
    {
        var values = Column(column);
        // Pairs each value with its successor: 10, 20, 20 gives (10, 20) and (20, 20). Equal
        // neighbours pass, and a drop fails.
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(pair.First <= pair.Second, $"{column}: {pair.First} then {pair.Second}"));
    }

    [Fact]
    public void A_first_upgrade_takes_one_or_two_games_and_the_last_ones_are_a_long_goal()
    {
        // A 60-second game pays about 10 to 25 coins (one per perfect meal).
        var first = Math.Min(Column("bonusPrices")[0], Column("magicPrices")[0]);
        Assert.InRange(first, 10, 50);
        // At 25 coins a game, 40 * 25 = 1000 coins means at least 40 games. Index 28 needs 29 rows
        // or more.
        Assert.True(Column("bonusPrices")[28] >= 40 * 25, "The last bonus-time level should take dozens of games.");
        Assert.Equal(600, Column("bonusTimes")[0]);
        // Integer division rounds the half down: against a bonus time of 601 the magic time must
        // be below 300.
        Assert.True(Column("magicTimes").Zip(Column("bonusTimes")).All(p => p.First < p.Second / 2), "The magic ladle must never take over most of a game.");
    }

    public static TheoryData<string> Tables() => new() { SeedData.CoinDrawFile, SeedData.GemDrawFile };

    private static List<DrawCardRecord> Table(string file) => file == SeedData.CoinDrawFile ? Seed.CoinDraw : Seed.GemDraw;

    [Theory]
    [MemberData(nameof(Tables))]
    public void Draw_tables_hold_the_36_pictured_cards_with_every_star_and_rarer_cards_less_likely(string file)
    {
        var cards = Table(file);
        var total = (double)cards.Sum(c => c.Weight);
        double Odds(string star) => cards.Where(c => c.Star == star).Sum(c => c.Weight) / total;

        // Compares ids in order, card_01 to card_36, so a missing, duplicate or moved card fails.
        Assert.Equal(Enumerable.Range(1, 36).Select(i => $"card_{i:00}"), cards.Select(c => c.ItemId));
        Assert.All(new[] { "1", "2", "3", "4", "5" }, s => Assert.True(Odds(s) > 0, $"no {s}-star card"));
        Assert.True(Odds("5") < Odds("4") && Odds("4") < Odds("3"), "higher stars must be rarer");
        Assert.InRange(Odds("5"), 0.005, 0.05);
        // A card whose star is not 1 to 5 adds to the total but to no share, which would pull this
        // sum below 1.
        Assert.Equal(1.0, new[] { "1", "2", "3", "4", "5" }.Sum(Odds), 9);
    }

    [Fact]
    public void The_gem_table_gives_better_odds_than_the_coin_table()
    {
        double High(List<DrawCardRecord> cards) => cards.Where(c => c.Star is "4" or "5").Sum(c => c.Weight) / (double)cards.Sum(c => c.Weight);
        Assert.True(High(Seed.GemDraw) > High(Seed.CoinDraw));
    }

    [Fact]
    public void The_readme_lists_every_card_id_and_every_setting_id()
    {
        var readme = File.ReadAllText(Path.Combine(Harness.SeedFolder, "README.md"));
        Assert.All(Seed.CoinDraw.Concat(Seed.GemDraw), c => Assert.Contains($"`{c.ItemId}`", readme));
        Assert.All(new[] { Seed.Ids.StageChartId, Seed.Ids.CoinDrawTableId, Seed.Ids.GemDrawTableId, Seed.Ids.RankTableId }, id => Assert.Contains(id, readme));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Seed.Ids.RankTableId);
        Assert.Matches("^[0-9]{4}$", Seed.Ids.CoinDrawTableId);
        Assert.Matches("^[0-9]{4}$", Seed.Ids.GemDrawTableId);
    }
}
