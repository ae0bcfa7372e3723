/*
 * Lets the autoplay bot play entire games on a GameBench. One test checks the event order, score,
 * sounds and tutorial flags of a first game, the other that a seed repeats its game. Both step
 * frames until the game reports timeOver, within 120 s of game time, and only then read the bench
 * and the bot. The bot makes slips, so several expectations are ranges tied to its Mistakes count.
 */
using LunchLine.Game.Autoplay;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests;

/// <summary>A whole first game in the real scene, played through the real buttons by the autoplay bot.</summary>
public class WholeGameTests
{
    [Fact]
    public void A_whole_game_plays_from_the_first_tutorial_to_the_bell()
    {
        using var bench = new GameBench(seed: 11, tutorialsSeen: false, autoplay: true);
        var events = new List<string>();
        MainGame.OnStartCount += () => events.Add("StartCount");
        MainGame.OnStartMagicLadle += () => events.Add("StartMagicLadle");
        MainGame.OnTimeOver += (_, _, _) => events.Add("TimeOver");
        MainGame.OnCombo += () => events.Add("Combo");
        var waves = 0;
        MainGame.OnWaveStart += (_, _) => waves++;

        // The pattern is simply false while there is no MainGame instance, so the wait can begin
        // before the game exists.
        var frames = bench.RunUntil(() => MainGame.I is { state: MainGame.MainGameState.timeOver }, 120f);
        var game = bench.Game;
        var bot = bench.Engine.FindObjectOfType<AutoplayBot>()!;

        // 60 s of clock plus the two tutorial pages, the ready count and the alert show, less 2 s per slip.
        Assert.InRange(frames * GameBench.Frame, 64f - (2f * bot.Mistakes), 70f - (2f * bot.Mistakes));
        Assert.Equal(1, waves);
        Assert.Equal("StartCount", events[0]);
        // Combos depend on how the bot plays, so they are left out and only the order of the fixed
        // events is exact.
        Assert.Equal(["StartCount", "StartMagicLadle", "TimeOver"], events.Where(e => e != "Combo"));
        Assert.True(events.IndexOf("StartMagicLadle") > events.IndexOf("Combo"));

        var sounds = bench.Sounds;
        var successes = sounds.Count(s => s == "ServeSuccess");
        var failures = sounds.Count(s => s == "ServeFail");
        Assert.InRange(game.perfectScore, 15, 40);
        Assert.Equal(successes, game.perfectScore);
        // A slip on the last part judges the meal at once; earlier slips are corrected on the tray.
        Assert.True(bot.Mistakes > 0);
        Assert.InRange(failures, 0, bot.Mistakes);
        // Beyond ten points per perfect meal, a failed meal may add at most 4: 20 perfect meals
        // and 2 failures give 200 to 208.
        Assert.InRange(game.currentScore - (10 * game.perfectScore), 0, 4 * failures);
        // Despite its name, this text shows the number of perfect meals, not currentScore.
        Assert.Equal(game.perfectScore.ToString(System.Globalization.CultureInfo.InvariantCulture), game.currentScoreText!.Text);

        Assert.Equal("ReadyGo", sounds.First(s => s is "ReadyGo" or "BGM"));
        Assert.True(sounds.IndexOf("BGM") > sounds.IndexOf("ReadyGo"));
        Assert.Single(sounds, "Last10Time");
        Assert.Equal("Bell", sounds[^1]);
        Assert.Contains("ServeSide", sounds);
        Assert.Contains("ServeSauce", sounds);
        Assert.Contains("ServeSoup", sounds);
        Assert.Equal(1, bench.Store.GetInt("tutorial1", 0));
        Assert.Equal(1, bench.Store.GetInt("tutorial2", 0));

        var result = bench.Engine.FindObjectOfType<ResultPage>()!;
        bench.RunUntil(() => result.resultUI!.ActiveSelf, 2f);
        Assert.Equal("+" + game.perfectScore.ToString(System.Globalization.CultureInfo.InvariantCulture), result.goldText!.Text);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        int Play()
        {
            using var bench = new GameBench(seed: 5, autoplay: true);
            bench.RunUntil(() => MainGame.I is { state: MainGame.MainGameState.timeOver }, 120f);
            // Packs score and taps into one number, so a difference in either shows: 150 points
            // and 80 taps give 150080. The two stay separate while taps are below 1000.
            return bench.Game.currentScore * 1000 + bench.Engine.FindObjectOfType<AutoplayBot>()!.Taps;
        }
        Assert.Equal(Play(), Play());
    }
}
