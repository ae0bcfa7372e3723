/*
 * Serves one perfect meal in a fresh game and expects one meal counted and ten points.
 */
namespace LunchLine.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void A_game_starts_and_a_perfect_meal_scores()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.ServePerfect();
        Assert.Equal(1, bench.Game.perfectScore);
        Assert.Equal(10, bench.Game.currentScore);
    }
}
