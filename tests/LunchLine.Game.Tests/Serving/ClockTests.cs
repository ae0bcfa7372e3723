/*
 * Follows a game through its states: start, play, the magic-ladle show, the final phase and time
 * over. The tests set the remaining time just above a threshold and run frames until the state
 * changes, instead of playing a full minute. The show sets the shared time speed to 0 and puts it
 * back to 1 at its end, so the clock holds still while penalties can still lower it. Static data
 * such as the ladle level and its threshold table decides when the show begins, and static events
 * report the steps.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Headless;

namespace LunchLine.Game.Tests.Serving;

/// <summary>The game clock: the ready count, the magic-ladle alert and its show, the final phase and the time-over.</summary>
public class ClockTests
{
    [Fact]
    public void The_ready_count_lasts_2_2_seconds_then_the_clock_music_and_queue_start_together()
    {
        using var bench = new GameBench();
        var started = 0;
        bench.RunUntil(() => bench.Sounds.Contains("ReadyGo"));
        // Subscribed once the ready cue has been heard, so the count covers the moment the clock
        // starts.
        MainGame.OnStartCount += () => started++;
        var game = bench.Game;
        Assert.Equal(MainGame.MainGameState.start, game.state);
        Assert.Equal(60f, game.maxTime);

        var frames = bench.RunUntil(() => game.timeCount);

        // 2.2 s at 60 frames per second, counting the count start's own frame: 132 frames, one more for rounding.
        Assert.InRange(frames, 132, 133);
        Assert.Equal(MainGame.MainGameState.play, game.state);
        Assert.Equal(1, started);
        var bgm = bench.Host.Audio.Plays.Last();
        Assert.Equal(("BGM", true, false), (bgm.Clip, bgm.Loop, bgm.OneShot));
        Assert.Equal(game.maxTime, game.currentTime);
        Assert.All(bench.Queue.characters, c => Assert.True(c.startCount));
    }

    [Theory]
    [InlineData(9.99f, "9")]
    [InlineData(0.5f, "0")]
    [InlineData(59.4f, "59")]
    public void The_seconds_shown_are_the_remaining_time_truncated(float remaining, string shown)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        GlobalDatas.globalTimeSpeed.Value = 0f;
        UserDatas.MagicLadleLevel.Value = 0;
        StageDatas.magicTimes[0] = 0; // keep the play phase running down to the last second
        bench.Game.currentTime = remaining;
        bench.Step();
        Assert.Equal(shown, bench.Game.timeText!.Text);
        // The bar is filled by the share of the full 60 s, so 9.99 s left fills about a sixth of
        // it.
        Assert.Equal(remaining / 60f, bench.Game.timeBar!.FillAmount, 5);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1f)]
    public void The_magic_ladle_alert_freezes_the_clock_for_its_show_then_opens_the_final_phase(int game, float showSeconds)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        // The first game's show lasts 1.5 s and a replay's lasts 1 s, so the second row must play
        // one game to its end before it measures.
        if (game == 2)
        {
            PlayToTimeOver(bench);
            bench.Replay();
            bench.StartPlaying();
        }
        var controller = bench.Game;
        var magicStarts = 0;
        MainGame.OnStartMagicLadle += () => magicStarts++;
        controller.currentTime = 5.1f; // the threshold of level 0 is 5 s
        bench.RunUntil(() => controller.state == MainGame.MainGameState.magicLadleShow, 1f);

        Assert.Equal(0f, GlobalDatas.globalTimeSpeed.Value);
        Assert.True(bench.Popups.blockPopup!.ActiveSelf);
        var frozenAt = controller.currentTime;
        // The clock passes the threshold in steps of a sixtieth of a second, so it freezes at most
        // about 0.017 s below 5.
        Assert.InRange(frozenAt, 4.98f, 5f);
        var frames = bench.RunUntil(() => controller.state == MainGame.MainGameState.afterPlay, 3f);

        // At 60 frames per second, 1.5 s is 90 frames and 1 s is 60, with one frame allowed either
        // way.
        Assert.InRange(frames, (int)(showSeconds * 60) - 1, (int)(showSeconds * 60) + 1);
        Assert.Equal(frozenAt, controller.currentTime);
        Assert.Equal(1f, GlobalDatas.globalTimeSpeed.Value);
        Assert.False(bench.Popups.blockPopup.ActiveSelf);
        Assert.All(controller.soupButtons, b => Assert.False(b.Interactable));
        Assert.Equal(1, magicStarts);
        Assert.True(MagicLadle.isMagicLadleActive);
    }

    [Fact]
    public void Choices_still_count_during_the_alert_show()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        game.currentTime = 5.05f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.magicLadleShow, 1f);
        var before = game.currentTime;
        game.OnSideClicked((game.currentSide + 1) % 3);
        // Penalties are taken straight from the remaining time, so the frozen time speed does not
        // hold them back.
        Assert.Equal(before - 2f, game.currentTime, 4);
    }

    [Fact]
    public void The_second_tutorial_page_holds_the_alert_until_it_is_closed_and_is_marked_seen_only_then()
    {
        using var bench = new GameBench(tutorialsSeen: false);
        bench.RunUntil(() => bench.Popups.tutorialPopup!.ActiveSelf);
        // The first page is marked as seen while it is still open; the second is marked only when
        // it is closed.
        Assert.Equal(1, bench.Store.GetInt("tutorial1", 0));
        bench.Host.Tap(bench.Popups.tutorialPopup!.GetComponentInChildren<Platform.UI.Button>()!);
        bench.StartPlaying();
        var game = bench.Game;
        game.currentTime = 5.02f;
        bench.RunUntil(() => bench.Popups.tutorialPopup2!.ActiveSelf, 1f);
        Assert.Equal(0, bench.Store.GetInt("tutorial2", 0));

        // Three seconds is twice the length of the first show, so a show running behind the page
        // would have ended by now.
        bench.RunSeconds(3f);
        Assert.Equal(MainGame.MainGameState.play, game.state);
        Assert.InRange(game.currentTime, 4.98f, 5f); // frozen behind the page

        bench.Host.Tap(bench.Popups.tutorialPopup2!.GetComponentInChildren<Platform.UI.Button>()!);
        Assert.Equal(1, bench.Store.GetInt("tutorial2", 0));
        Assert.False(bench.Popups.tutorialPopup2.ActiveSelf);
        // Closing the page starts the show within the same tap; no frame has to run in between.
        Assert.Equal(MainGame.MainGameState.magicLadleShow, game.state);
        bench.RunUntil(() => game.state == MainGame.MainGameState.afterPlay, 2f);
    }

    /// <summary>"Last10Time" sounds once, when 10 s or less remain in the final phase, whatever the phase's length.</summary>
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(20, 10f)]
    public void Last_ten_seconds_sound_once_in_the_final_phase(int magicLevel, float soundsAt)
    {
        using var bench = new GameBench();
        UserDatas.MagicLadleLevel.Value = magicLevel;
        bench.StartPlaying();
        var game = bench.Game;
        // Skips most of the minute while staying above the ten-second mark.
        game.currentTime = 16f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.afterPlay, 20f);
        // The cue belongs to the final phase. With a phase of 5 s the clock is already below 10
        // when it opens, so the cue comes near 5; at level 20 it comes near 10.
        bench.RunUntil(() => bench.Sounds.Contains("Last10Time"), 20f);
        // The frame that crosses the threshold (and, for a short phase, the alert's frozen frame) counts first.
        Assert.InRange(game.currentTime, soundsAt - 0.04f, soundsAt);
        PlayToTimeOver(bench);
        // Checked after the game has run out, so a repeat in a later frame would be caught.
        Assert.Single(bench.Sounds, "Last10Time");
    }

    [Fact]
    public void At_time_over_the_music_stops_the_bell_rings_and_the_scores_go_out()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.ServePerfect();
        (int, int, MainGame.Mode)? over = null;
        MainGame.OnTimeOver += (score, perfect, mode) => over = (score, perfect, mode);
        PlayToTimeOver(bench);
        var game = bench.Game;

        // One perfect meal gives 10 points and a perfect count of 1. The tuple stays null if the
        // event is never raised.
        Assert.Equal((10, 1, MainGame.Mode.none), over);
        Assert.Equal(0f, game.currentTime);
        Assert.False(game.timeCount);
        var events = bench.Host.Audio.Events.ToList();
        var bell = events.FindLastIndex(e => e is { Kind: AudioEventKind.Play, Clip: "Bell" });
        // The search gives -1 when no bell was played, and the checks below read the event just
        // before the bell, so its index must be above zero.
        Assert.True(bell > 0);
        Assert.Equal(AudioEventKind.Stop, events[bell - 1].Kind);
        Assert.Equal("BGM", events[bell - 1].Clip);

        // Nothing counts any more, not even the magic ladle's soup.
        bench.Host.Audio.Clear();
        bench.RunSeconds(1f);
        game.OnSideClicked(game.currentSide);
        Assert.DoesNotContain(bench.Sounds, c => c.StartsWith("Serve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_penalty_below_zero_fires_the_alert_at_once_and_ends_the_game_in_the_first_final_frame()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        StageDatas.magicTimes[0] = 10; // a one-second final phase
        var game = bench.Game;
        game.currentTime = 1.5f;
        // At 1.5 s the clock is still above the one-second threshold. The two penalties take it to
        // -2.5 without a frame in between, so the alert has not yet had a chance to fire.
        game.OnSideClicked((game.currentSide + 1) % 3);
        game.OnRiceClicked((game.currentRice + 1) % 2);
        Assert.True(game.currentTime < 0f);
        // The threshold is checked in the frame update, not in the choice handlers, and a time
        // below zero still goes through the alert before the game may end.
        bench.Step();
        Assert.Equal(MainGame.MainGameState.magicLadleShow, game.state);
        bench.RunUntil(() => game.state != MainGame.MainGameState.magicLadleShow, 2f);
        Assert.Equal(MainGame.MainGameState.afterPlay, game.state);
        bench.Step();

        Assert.Equal(MainGame.MainGameState.timeOver, game.state);
        Assert.Equal(0f, game.currentTime);
        // One frame raises both cues, with the last-seconds cue first. The time is then set to
        // exactly 0, not left at -2.5.
        var last = bench.Sounds.TakeLast(2).ToList();
        Assert.Equal(["Last10Time", "Bell"], last);
    }

    [Fact]
    public void In_the_final_phase_every_order_gets_its_right_soup_by_itself()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        game.currentTime = 5.02f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.afterPlay, 3f);
        // Fails only if the tap lands and also leaves a wrong soup chosen; a tap that is refused
        // is enough to pass.
        Assert.False(bench.Host.Tap(bench.Button(bench.WrongSoup)) && MainGame.selectedSoup != MainGame.currentSoup);
        for (var meal = 0; meal < 2; meal++)
        {
            var served = game.perfectScore;
            // One frame lets the automatic server choose the soup for the new order before it is
            // checked.
            bench.Step();
            Assert.Equal(MainGame.currentSoup, MainGame.selectedSoup);
            bench.Tap(bench.RightSide);
            bench.Tap(bench.RightSauce);
            bench.Tap(bench.RightRice);
            bench.RunUntil(() => game.perfectScore > served, 1f);
        }
        Assert.Equal(2, game.perfectScore);
    }

    internal static void PlayToTimeOver(GameBench bench) =>
        bench.RunUntil(() => bench.Game.state == MainGame.MainGameState.timeOver, 90f);

    [Fact]
    public void The_automatic_soup_server_starts_in_the_frame_after_the_alert_show_ends()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.Game.currentTime = 5.05f;
        // -1 means not seen yet. Serves before the end of the show are passed over, and only the
        // first one after it is kept.
        long showEnded = -1, firstServe = -1;
        MainGame.OnStartMagicLadle += () => showEnded = bench.Engine.Time.FrameCount;
        MainGame.OnSoupStartServe += () =>
        {
            if (firstServe < 0 && showEnded >= 0)
                firstServe = bench.Engine.Time.FrameCount;
        };
        bench.RunUntil(() => firstServe >= 0, 5f);
        // The magic-ladle event is raised as the show ends, so the server's first soup must come
        // exactly one frame later.
        Assert.Equal(showEnded + 1, firstServe);
    }
}
