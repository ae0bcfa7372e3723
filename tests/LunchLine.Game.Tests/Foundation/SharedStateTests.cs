/*
 * Checks the state that the game's parts share through statics: the Ref value holder, the player
 * values found by name, and the stage chart. The chart tests load JSON into the static columns of
 * StageDatas and read them back, so what one test leaves there is visible to the next.
 */
using LunchLine.Game.Development;
using LunchLine.Game.Foundation;
using LunchLine.Game.Scenes;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Game.Tests.Foundation;

public class SharedStateTests
{
    [Fact]
    public void A_ref_tells_every_write_even_of_an_equal_value_and_keeps_a_value_a_handler_throws_on()
    {
        var soup = new Ref<int>(2);
        var seen = new List<int>();
        soup.OnChange += seen.Add;
        // The second write of 1 changes nothing, yet the handler must hear it too: two writes give
        // [1, 1].
        soup.Value = 1;
        soup.Value = 1;
        Assert.Equal([1, 1], seen);

        // Handlers run after the value is stored, so the fault reaches the writer but the 0 stays.
        soup.OnChange += _ => throw new InvalidOperationException("handler fault");
        Assert.Throws<InvalidOperationException>(() => soup.Value = 0);
        Assert.Equal(0, soup.Value);
        Assert.Equal("0", soup.ToString());

        // A write with no handler attached must work as well.
        var silent = new Ref<string>("a") { Value = "b" };
        Assert.Equal("b", silent.Value);
    }

    [Theory]
    [InlineData("Cash", true)]
    [InlineData("Coin", true)]
    [InlineData("Score", true)]
    [InlineData("BonusTimeLevel", true)]
    [InlineData("MagicLadleLevel", true)]
    [InlineData("BalLevel", true)]
    [InlineData("GuguLevel", true)]
    [InlineData("ID", false)]
    [InlineData("PW", false)]
    [InlineData("NickName", false)]
    public void Each_player_value_is_found_by_its_name(string name, bool isInt)
    {
        var found = UserDatas.Find(name);
        Assert.NotNull(found);
        Assert.Equal(isInt, found is Ref<int>);
        Assert.Equal(!isInt, found is Ref<string>);
        // The typed lookups must hand out the same holder as Find, not a copy, or a handler
        // attached through one would miss writes made through the other.
        Assert.Same(found, isInt ? UserDatas.FindInt(name) : UserDatas.FindString(name));
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("Gold")]
    [InlineData("")]
    public void Other_names_find_nothing(string name) => Assert.Null(UserDatas.Find(name));

    [Fact]
    public void Loading_the_chart_twice_leaves_one_entry_per_row()
    {
        var chart = """{"rows":[{"bonusTimes":"600","magicTimes":"50","bonusPrices":"15","magicPrices":"20","balPrices":"30","feverPrices":"40","balPercents":"1","feverPercents":"2"},{"bonusTimes":"605","magicTimes":"55","bonusPrices":"20","magicPrices":"25","balPrices":"35","feverPrices":"45","balPercents":"2","feverPercents":"3"}]}""";
        try
        {
            // The second load has to replace the rows. If it appended them, each column would hold
            // 4 entries instead of 2.
            Assert.True(DevelopmentStageChart.LoadJson(chart, NullLogger.Instance));
            Assert.True(DevelopmentStageChart.LoadJson(chart, NullLogger.Instance));
            Assert.True(StageDatas.isLoaded);
            Assert.All(StageDatas.ColumnNames, c => Assert.Equal(2, StageDatas.Column(c)!.Count));
            Assert.Equal([600, 605], StageDatas.bonusTimes);
            // The column holds tenths as whole numbers: 605 stands for 60.5.
            Assert.Equal(60.5f, StageDatas.bonusTimes[1] / 10f);

            StageDatas.Clear();
            Assert.False(StageDatas.isLoaded);
            Assert.All(StageDatas.ColumnNames, c => Assert.Empty(StageDatas.Column(c)!));
        }
        finally
        {
            // The columns are static, so they are emptied even when an assertion fails.
            StageDatas.Clear();
        }
    }

    /// <summary>
    /// The rows are, in turn: columns missing, a value that is no number, text that is not JSON,
    /// and an object without rows.
    /// </summary>
    [Theory]
    [InlineData("""{"rows":[{"bonusTimes":"600"}]}""")]
    [InlineData("""{"rows":[{"bonusTimes":"x","magicTimes":"50","bonusPrices":"15","magicPrices":"20","balPrices":"30","feverPrices":"40","balPercents":"1","feverPercents":"2"}]}""")]
    [InlineData("not json")]
    [InlineData("{}")]
    public void A_broken_chart_is_refused_and_leaves_nothing_loaded(string chart)
    {
        Assert.False(DevelopmentStageChart.LoadJson(chart, NullLogger.Instance));
        Assert.False(StageDatas.isLoaded);
        Assert.Empty(StageDatas.bonusTimes);
    }

    [Fact]
    public void The_seed_chart_has_a_row_for_every_upgrade_level()
    {
        // Building the bench is what loads the seed chart; the test itself loads nothing.
        using var bench = new GameBench();
        Assert.True(StageDatas.isLoaded);
        Assert.All(StageDatas.ColumnNames, c => Assert.True(StageDatas.Column(c)!.Count >= 30));
    }
}
