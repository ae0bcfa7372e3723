/*
 * Plays meals on a bench and checks what the part choices do to score, clock, plate pictures,
 * sounds and combos. Taps normally go through the real buttons; where those are blocked, the tests
 * call the controller's handlers directly. A soup needs about half a second to reach the plate, so
 * tests run on for 0.6 s or wait for a state before they judge a meal. The selected indices hold
 * -1 while nothing is chosen. Sounds are cleared after the start so that the lists hold only what
 * the test caused.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Serving;

/// <summary>Part choices through the real buttons, with the clock frozen so that only penalties move the time.</summary>
public class ChoiceTests
{
    /// <summary>
    /// A tap sequence: side/sauce/rice/soup, each "+" (right) or "-" (wrong), in tap order. Then the expected
    /// outcome: judged or not, points added, perfect or not, seconds lost, part cues heard.
    /// </summary>
    [Theory]
    [InlineData("side+ sauce+ rice+ soup+", true, 10, true, 0f, "ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("soup+ rice+ side+ sauce+", true, 10, true, 0f, "ServeSoup ServeSauce ServeSide ServeSauce")]
    [InlineData("rice+ soup+ sauce+ side+ sauce+", true, 10, true, 0f, "ServeSauce ServeSoup ServeSide ServeSauce")]
    [InlineData("side- side+ sauce+ rice+ soup+", true, 10, true, 2f, "ServeSide ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("side- sauce+ rice+ soup+", true, 4, false, 4f, "ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("side+ sauce- rice+ soup+", true, 4, false, 2f, "ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("side+ sauce+ rice- rice- rice+ soup+", true, 10, true, 4f, "ServeSide ServeSauce ServeSauce ServeSauce ServeSauce ServeSoup")]
    [InlineData("side+ sauce+ rice+ soup-", true, 3, false, 2f, "ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("side- sauce- rice- soup-", true, 0, false, 8f, "ServeSide ServeSauce ServeSauce ServeSoup")]
    [InlineData("side+ sauce+ side+ rice+ soup+", false, 0, false, 0f, "ServeSide ServeSauce ServeSide ServeSauce ServeSoup")]
    [InlineData("side+ sauce+ side+ rice+ soup+ sauce+", true, 10, true, 0f, "ServeSide ServeSauce ServeSide ServeSauce ServeSoup ServeSauce")]
    public void Choices_are_judged_scored_and_cost_time(string taps, bool judged, int points, bool perfect, float secondsLost, string cues)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        // With the clock stopped, the time difference at the end is the sum of the 2 s penalties.
        // In "side- sauce+ rice+ soup+" the wrong dish costs 2 s and the right sauce on that wrong
        // dish costs 2 s more, which gives 4.
        GlobalDatas.globalTimeSpeed.Value = 0f;
        var game = bench.Game;
        var before = game.currentTime;
        // Held before the first tap, because the queue may have moved on by the time the state is
        // checked.
        var customer = bench.Queue.characters.Last!.Value;
        bench.Host.Audio.Clear();

        foreach (var tap in taps.Split(' '))
            bench.Tap(Resolve(bench, tap));
        bench.RunSeconds(0.6f); // a soup still on its way arrives

        // Both exit states count as judged. In the row that taps the side again after the sauce
        // and adds no new sauce, the meal stays open with no points, since a new dish needs its
        // sauce again.
        Assert.Equal(judged, customer.state is Character.State.exitOk or Character.State.exitFail);
        Assert.Equal(points, game.currentScore);
        Assert.Equal(perfect ? 1 : 0, game.perfectScore);
        Assert.Equal(secondsLost, before - game.currentTime, 3);
        // The verdict cues share the "Serve" prefix with the part cues and must be taken out. Rice
        // has no cue name of its own: it sounds "ServeSauce", as a sauce does.
        var partCues = bench.Sounds.Where(c => c.StartsWith("Serve", StringComparison.Ordinal) && c is not ("ServeSuccess" or "ServeFail"));
        Assert.Equal(cues, string.Join(' ', partCues));
        if (judged)
            Assert.Contains(perfect ? "ServeSuccess" : "ServeFail", bench.Sounds);
    }

    /// <summary>
    /// Turns a word of a test row into a button name when it is tapped, so right and wrong refer to
    /// the order of that moment. An unknown word throws, so a typing error in a row cannot pass as
    /// a skipped tap.
    /// </summary>
    private static string Resolve(GameBench bench, string tap) => tap switch
    {
        "side+" => bench.RightSide,
        "side-" => bench.WrongSide,
        "sauce+" => bench.RightSauce,
        "sauce-" => bench.WrongSauce,
        "rice+" => bench.RightRice,
        "rice-" => bench.WrongRice,
        "soup+" => bench.RightSoup,
        "soup-" => bench.WrongSoup,
        _ => throw new ArgumentException(tap),
    };

    [Fact]
    public void A_sauce_before_any_dish_is_ignored_silently()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var before = bench.Game.currentTime;
        bench.Host.Audio.Clear();
        bench.Tap(bench.WrongSauce);
        // A sauce needs a dish to go on, so the tap leaves the choice at -1 and makes no sound.
        Assert.Equal(-1, bench.Game.selectedSauce);
        Assert.Empty(bench.Sounds);
        Assert.Equal(GameBench.Frame, before - bench.Game.currentTime, 4); // one frame of clock, no penalty
    }

    [Fact]
    public void The_right_sauce_on_a_wrong_dish_shows_that_dish_with_that_sauce()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        // Adding one and wrapping at 3 gives a valid index that differs from the ordered one, for
        // example 2 becomes 0.
        var wrongSide = (game.currentSide + 1) % 3;
        bench.Tap("Side" + wrongSide);
        bench.Tap(bench.RightSauce);
        var plate = PlateSlide.I!.Last;
        // The picture is looked up by the dish the player chose, not by the one ordered, so the
        // plate shows the mistake as it was made.
        Assert.Same(game.foodContainer.main_WithSauces[wrongSide][game.currentSauce], plate.sidePoint!.Picture);
        Assert.Equal(1f, plate.sidePoint.Color.A);
        Assert.Equal("miss", plate.mainMissEffect!.state!.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void Choices_before_the_clock_runs_are_ignored()
    {
        using var bench = new GameBench();
        // Stops inside the ready count: the game is in its start state and the cue has sounded,
        // but the clock is not yet counting.
        bench.RunUntil(() => MainGame.I is { state: MainGame.MainGameState.start } && bench.Sounds.Contains("ReadyGo"));
        var game = bench.Game;
        Assert.False(game.timeCount);
        bench.Host.Audio.Clear();
        // The ready count dims the buttons and catches taps; the controller ignores choices all the same.
        Assert.False(bench.Host.Tap(bench.Button(bench.WrongSide)));
        game.OnSideClicked((game.currentSide + 1) % 3);
        game.OnRiceClicked((game.currentRice + 1) % 2);
        game.OnSoupClicked((MainGame.currentSoup + 1) % 3);
        // Long enough for a soup to land had it been accepted, yet shorter than the 2.2 s ready
        // count, so the clock must still stand at its full time.
        bench.RunSeconds(0.6f);
        Assert.Equal(-1, game.selectedSide);
        Assert.Equal(-1, game.selectedRice);
        Assert.Equal(-1, MainGame.selectedSoup);
        Assert.Equal(game.maxTime, game.currentTime);
        Assert.DoesNotContain(bench.Sounds, c => c.StartsWith("Serve", StringComparison.Ordinal));
    }

    /// <summary>
    /// The animation names count from one while the keys count from zero: key 0 scoops with "1" and
    /// pours with "1-1".
    /// </summary>
    [Theory]
    [InlineData(0, "1", "1-1")]
    [InlineData(1, "2", "2-1")]
    [InlineData(2, "3", "3-1")]
    public void A_soup_reaches_the_plate_half_a_second_after_the_tap_while_the_ladle_scoops_then_pours(int key, string scoop, string pour)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        var plate = PlateSlide.I!.Last;
        var ladle = game.ladle!;

        bench.Tap("Soup" + key);
        var tapFrame = bench.Engine.Time.FrameCount;
        Assert.Equal(scoop, ladle.CurrentAnimation);
        Assert.Equal(1f, ladle.Alpha);
        Assert.Equal(game.ladlePositions[key].WorldPosition, ladle.GameObject.WorldPosition);

        var pourFrames = bench.RunUntil(() => ladle.CurrentAnimation == pour, 1f);
        // The ladle scoops at the tapped soup's own position, pours at the second fixed position
        // and then rests, half transparent, at the first.
        Assert.Equal(game.ladlePos2!.WorldPosition, ladle.GameObject.WorldPosition);
        var arriveFrames = bench.RunUntil(() => plate.soupPoint!.Color.A > 0f, 1f);
        var restFrames = bench.RunUntil(() => ladle.Alpha < 1f, 1f);

        // Each wait counts the tap's own frame and goes on once its counter is below zero.
        Assert.InRange(pourFrames, 18, 19);
        // The waits run one after another, so their sums give frames since the tap: 30 frames are
        // half a second. The last sum has the same range as this one because the ladle goes to
        // rest as the soup lands, or at most a frame later.
        Assert.InRange(pourFrames + arriveFrames, 30, 31);
        Assert.InRange(pourFrames + arriveFrames + restFrames, 30, 31);
        Assert.Equal(0.5f, ladle.Alpha);
        Assert.Equal(game.ladlePos1!.WorldPosition, ladle.GameObject.WorldPosition);
        Assert.Equal(key, MainGame.selectedSoup);
        Assert.True(bench.Engine.Time.FrameCount > tapFrame);
    }

    [Fact]
    public void A_second_soup_tap_while_one_is_on_its_way_sounds_but_serves_and_costs_nothing()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        GlobalDatas.globalTimeSpeed.Value = 0f;
        var game = bench.Game;
        var before = game.currentTime;
        var started = 0;
        MainGame.OnSoupStartServe += () => started++;
        bench.Host.Audio.Clear();

        // The right soup goes first, so a second tap that got through would show as a changed
        // choice and a lost 2 s.
        bench.Tap(bench.RightSoup);
        bench.Tap(bench.WrongSoup);
        bench.RunSeconds(0.6f);

        // The start event and the cue come with the tap itself, before the second soup is turned
        // away, so both count two although one soup is served.
        Assert.Equal(2, started);
        Assert.Equal(["ServeSoup", "ServeSoup"], bench.Sounds);
        Assert.Equal(MainGame.currentSoup, MainGame.selectedSoup);
        Assert.Equal(before, game.currentTime);
        Assert.Same(game.foodContainer.soupMiniSprite[game.CurrentSoupSprites[MainGame.currentSoup]], PlateSlide.I!.Last.soupPoint!.Picture);
    }

    /// <summary>A run of meals, P perfect and F failed; a combo on every perfect meal after a perfect one.</summary>
    [Theory]
    [InlineData("PP", 1)]
    [InlineData("PPP", 2)]
    [InlineData("PFP", 0)]
    [InlineData("FPPFPP", 2)]
    [InlineData("P", 0)]
    public void Combos_follow_perfect_meals_in_a_row(string meals, int combos)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var raised = 0;
        MainGame.OnCombo += () => raised++;
        // In "FPPFPP" the third and the sixth meal follow a perfect one, which gives 2 combos. In
        // "PFP" the failed meal breaks the run, so the last one starts afresh and gives none.
        foreach (var meal in meals)
        {
            if (meal == 'P')
            {
                bench.ServePerfect();
                continue;
            }
            var served = bench.Queue.characters.Last!.Value;
            bench.Tap(bench.WrongSide);
            bench.Tap(bench.RightSauce);
            bench.Tap(bench.RightRice);
            bench.Tap(bench.RightSoup);
            // The verdict falls only when the soup lands. Without this wait the next meal's taps
            // would still go to this customer.
            bench.RunUntil(() => served.state == Character.State.exitFail, 2f);
        }
        Assert.Equal(combos, raised);
        Assert.Equal(meals.Count(m => m == 'P'), bench.Game.perfectScore);
        // The score text shows the number of perfect meals, not the points: after "PPP" it reads
        // "3".
        Assert.Equal(meals.Count(m => m == 'P').ToString(System.Globalization.CultureInfo.InvariantCulture), bench.Game.currentScoreText!.Text);
    }

    /// <summary>
    /// The pop-up's name matches the points for 4 and 3, but a perfect meal of 10 points plays the
    /// one named "5".
    /// </summary>
    [Theory]
    [InlineData("10", "5")]
    [InlineData("4", "4")]
    [InlineData("3", "3")]
    public void The_score_pop_up_names_the_points_of_the_meal(string expectedPoints, string popUp)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        Assert.Null(game.scoreEffect!.LastPlayed);
        // A wrong soup alone leaves 3 points and a wrong dish alone leaves 4, so each row spoils
        // at most one part.
        var soup = expectedPoints == "3" ? bench.WrongSoup : bench.RightSoup;
        var side = expectedPoints == "4" ? bench.WrongSide : bench.RightSide;
        bench.Tap(side);
        bench.Tap(bench.RightSauce);
        bench.Tap(bench.RightRice);
        bench.Tap(soup);
        bench.RunSeconds(0.6f);
        Assert.Equal(int.Parse(expectedPoints, System.Globalization.CultureInfo.InvariantCulture), game.currentScore);
        Assert.Equal(popUp, game.scoreEffect.LastPlayed);
    }

    [Fact]
    public void Fever_presses_choose_soup_then_dish_then_sauce_and_leave_the_rice_to_the_player()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        // Fever is set directly on the controller, with enough mode time to outlast the presses.
        game.mode = MainGame.Mode.fever;
        game.modeTime = 100f;
        bench.Host.Audio.Clear();

        game.FeverClick();
        Assert.Equal(MainGame.currentSoup, MainGame.selectedSoup);
        Assert.Equal(-1, game.selectedSide);
        // The choice is recorded at the press, but the meal can be judged only once the soup has
        // landed. Waiting here lets the rice tap below finish the meal at once.
        bench.RunSeconds(0.6f);
        game.FeverClick();
        Assert.Equal(game.currentSide, game.selectedSide);
        game.FeverClick();
        Assert.Equal(game.currentSauce, game.selectedSauce);
        var customer = bench.Queue.characters.Last!.Value;
        game.FeverClick(); // everything but the rice is right: nothing to do
        Assert.Equal(Character.State.order, customer.state);
        Assert.Equal(["FeverClick", "FeverClick", "FeverClick"], bench.Sounds);

        bench.Tap(bench.RightRice);
        Assert.Equal(1, game.perfectScore);
        // In fever mode an ordinary rice tap sounds "FeverClick" too. It stands at index 3 because
        // the fourth press, which had nothing to choose, added no sound.
        Assert.Equal("FeverClick", bench.Sounds[3]);
    }

    [Fact]
    public void Fever_presses_outside_fever_mode_do_nothing()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.Host.Audio.Clear();
        bench.Game.FeverClick();
        Assert.Equal(-1, MainGame.selectedSoup);
        Assert.Empty(bench.Sounds);
    }
}
