/*
 * Plays the real scene through a bench and checks what the player sees at set moments. Most tests
 * start a game, move currentTime close to a threshold, let frames carry the clock across it, and
 * then compare pictures, scales and alphas on the components found in the scene. Two need no
 * running scene: the beat curve is called directly as a function of the remaining seconds, and the
 * burst check reads the skeleton's JSON.
 */
using LunchLine.Game.Presentation;
using LunchLine.Game.Serving;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Serving;

/// <summary>How the game screen shows the moments of a game: the last ten seconds, the alert and the bell.</summary>
public class GameScreenLookTests
{
    [Fact]
    public void The_clock_turns_urgent_at_ten_seconds_beats_each_second_and_calms_at_the_next_game()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        var urgency = bench.Engine.FindObjectOfType<ClockUrgency>()!;
        // The calm pictures are remembered before the clock turns urgent, so the end of the test
        // can prove that these same objects come back.
        var calmFill = urgency.timeFill!.Picture;
        var calmBadge = urgency.badge!.Picture;
        game.currentTime = 30f;
        bench.Step();
        Assert.False(urgency.IsUrgent);
        Assert.Equal(1f, urgency.badge.GameObject.LocalScale.X);

        // Starts just above ten so that a ticking frame makes the crossing, and the check lands
        // right after it, while the badge is still swollen.
        game.currentTime = 10.02f;
        bench.RunUntil(() => game.currentTime <= 10f, 1f);
        Assert.True(urgency.IsUrgent);
        Assert.Same(urgency.urgentFill, urgency.timeFill.Picture);
        Assert.Same(urgency.hotBadge, urgency.badge.Picture);
        Assert.Equal(urgency.urgentText, urgency.seconds!.Color);
        // Just past a whole second the badge is swollen; before the next it has settled.
        Assert.True(urgency.badge.GameObject.LocalScale.X > 1.05f);
        // Between 9.5 and 9.3 the beat of 10 is at least half a second old and the beat of 9 has
        // not come, so the scale must be exactly 1.
        bench.RunUntil(() => game.currentTime < 9.5f && game.currentTime > 9.3f, 2f);
        Assert.Equal(1f, urgency.badge.GameObject.LocalScale.X);

        ClockTests.PlayToTimeOver(bench);
        Assert.True(urgency.IsUrgent); // the bell leaves the red zero standing
        bench.Replay();
        bench.StartPlaying();
        Assert.False(urgency.IsUrgent);
        Assert.Same(calmFill, urgency.timeFill.Picture);
        Assert.Same(calmBadge, urgency.badge.Picture);
    }

    /// <summary>
    /// The time since the last whole second shapes the beat: 9.85 is 0.15 s after the tick of 10
    /// and still a little swollen, while 9.5 is past the quarter second and back at 1. Zero is a
    /// whole second too, yet it must give 1.
    /// </summary>
    [Theory]
    [InlineData(9.999f, 1.11f, 1.12f)] // just past the tick of 10: swollen
    [InlineData(9.5f, 1f, 1f)]         // half a second on: settled
    [InlineData(9.85f, 1.01f, 1.05f)]  // settling
    [InlineData(2.999f, 1.2f, 1.22f)]  // the final seconds beat harder
    [InlineData(0f, 1f, 1f)]           // the bell: still
    public void The_beat_swells_at_each_whole_second_and_settles_within_a_quarter(float remaining, float min, float max) =>
        Assert.InRange(ClockUrgency.Beat(remaining), min, max);

    [Fact]
    public void The_alert_ribbon_grows_and_fades_with_its_words()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        var ribbon = bench.Engine.FindObjectOfType<AlertRibbon>()!;
        var words = ribbon.text!;
        // Just above five seconds, so that the running clock brings on the magicLadleShow state by
        // itself.
        game.currentTime = 5.05f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.magicLadleShow, 1f);

        // The waits add up: the looks are at about 0.1, 0.6, 1.8 and 4.3 seconds into the alert.
        // Scale and alpha must match the words at each, and by the last one the words have almost
        // faded out.
        foreach (var seconds in new[] { 0.1f, 0.5f, 1.2f, 2.5f })
        {
            bench.RunSeconds(seconds);
            Assert.Equal(words.GameObject.LocalScale, ribbon.ribbon!.GameObject.LocalScale);
            Assert.Equal(words.Alpha, ribbon.ribbon.Alpha, 4);
        }
        Assert.True(words.Alpha < 0.2f);
        Assert.Equal(1f, ribbon.GameObject.LocalScale.X); // the pop-in is long over
    }

    [Fact]
    public void The_bell_stamps_the_time_over_ribbon_which_gives_way_to_the_result_panel()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        // The beat and the result page may be inactive before the bell, so the search has to
        // include hidden objects.
        var beat = bench.Engine.FindObjectOfType<TimeUpBeat>(includeHidden: true)!;
        var result = bench.Engine.FindObjectOfType<ResultPage>(includeHidden: true)!;
        Assert.Same(beat.GameObject, result.timeOverBeat);
        Assert.False(beat.GameObject.ActiveSelf);

        ClockTests.PlayToTimeOver(bench);
        bench.Step();
        Assert.True(beat.GameObject.ActiveSelf);
        Assert.Equal("Bell", bench.Sounds[^1]);
        // At 0.1 s the banner is still oversized and the flash visible; at 0.6 s both have
        // settled, but the result panel must still be closed.
        bench.RunSeconds(0.1f);
        Assert.True(beat.banner!.LocalScale.X > 1f);
        Assert.True(beat.flash!.Alpha > 0f);
        bench.RunSeconds(0.5f);
        Assert.Equal(1f, beat.banner.LocalScale.X);
        Assert.Equal(0f, beat.flash.Alpha);
        Assert.False(result.resultUI!.ActiveSelf);

        // Waiting the full beatSeconds on top of the 0.6 s already run takes the game safely past
        // the moment when the panel replaces the ribbon.
        bench.RunSeconds(result.beatSeconds);
        Assert.False(beat.GameObject.ActiveSelf);
        Assert.True(result.resultUI.ActiveSelf);
    }

    [Fact]
    public void Each_pot_holds_and_wears_the_soup_of_its_key_and_the_ladle_carries_that_soup()
    {
        using var bench = new GameBench(seed: 5);
        bench.StartPlaying();
        var game = bench.Game;
        var pots = bench.Engine.FindObjectOfType<PotSoups>()!;
        var tint = bench.Engine.FindObjectOfType<LadleSoupTint>()!;
        for (var key = 0; key < 3; key++)
        {
            // CurrentSoupSprites turns a key (0 to 2) into an index of FoodCatalog.Soups. The same
            // index picks the broth colour below, so pot, badge and ladle must agree through it.
            var soup = FoodCatalog.Soups[game.CurrentSoupSprites[key]];
            Assert.EndsWith(soup + "_pot", pots.surfaces[key].Picture!.Path, StringComparison.Ordinal);
            Assert.EndsWith(soup + "_badge", pots.badges[key].Picture!.Path, StringComparison.Ordinal);
        }

        // Takes a key other than currentSoup, wrapping from 2 to 0, so a tint that followed
        // currentSoup instead of the tapped pot would fail.
        var served = (MainGame.currentSoup + 1) % 3;
        bench.Tap("Soup" + served);
        bench.RunSeconds(0.35f); // into the pour
        Assert.Equal(served, tint.ServingKey);
        var slot = tint.figure!.Skeleton.FindSlot(LadleSoupTint.SoupSlot)!;
        Assert.Equal(tint.broths[game.CurrentSoupSprites[served]], slot.Color);
    }

    [Fact]
    public void Only_a_perfect_meal_gets_the_gold_burst()
    {
        var score = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Platform.Content.ContentRoot.Find(), "skeletons", "score.json")))!;
        // Returns the name in the first attachment key of the burst slot; the animations are named
        // after the scores.
        string Burst(string animation) => score["animations"]![animation]!["slots"]!["burst"]!["attachment"]![0]!["name"]!.GetValue<string>();
        Assert.Equal("burst_gold", Burst("5"));
        Assert.All(new[] { "1", "2", "3", "4" }, a => Assert.NotEqual("burst_gold", Burst(a)));
    }
}
