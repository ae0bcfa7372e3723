/*
 * Serves meals in the real scene and follows the pupils and trays through the frames after each
 * one. The queue is a linked list whose Last is the pupil at the counter and whose First is the
 * newest at the back; path points run the same way, with the counter at the highest index. A
 * perfect meal takes the front pupil off the list at once, and the replacement joins on the next
 * frame, so tests step before they count five.
 */
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Serving;

/// <summary>The queue of pupils and the tray at the counter, as the real scene runs them.</summary>
public class QueueTests
{
    [Fact]
    public void The_queue_keeps_five_pupils_in_five_different_skins_through_many_hand_overs()
    {
        using var bench = new GameBench(seed: 3);
        bench.StartPlaying();
        for (var meal = 0; meal < 12; meal++)
        {
            bench.ServePerfect();
            // The newcomer joins in this frame; without it the list would hold four.
            bench.Step();
            var skins = bench.Queue.characters.Select(c => c.idx).ToList();
            Assert.Equal(5, skins.Count);
            Assert.Equal(5, skins.Distinct().Count());
            // characterIdx must hold exactly the skins standing in the queue: a skin left behind
            // by a departed pupil, or one missing, breaks the equality.
            Assert.True(bench.Queue.characterIdx.SetEquals(skins));
        }
    }

    [Fact]
    public void After_a_hand_over_everyone_steps_forward_in_about_a_third_of_a_second_and_a_newcomer_takes_the_back()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var queue = bench.Queue;
        var transformer = queue.transformer!;
        // Both pupils are picked before the hand-over, since serving changes which one is Last.
        var second = queue.characters.Last!.Previous!.Value;
        var leaving = queue.characters.Last!.Value;
        bench.ServePerfect();

        Assert.Same(second, queue.characters.Last!.Value);
        Assert.Equal(Character.State.exitOk, leaving.state);
        Assert.Equal(4, queue.characters.Count);
        bench.Step();
        Assert.Equal(5, queue.characters.Count);
        Assert.Same(transformer.pathPoints[1], queue.characters.First!.Value.nextPath);
        // After 0.1 s the next pupil must still be on the way; after about 0.35 s in all, everyone
        // must have arrived.
        bench.RunSeconds(0.1f);
        Assert.NotEqual(transformer.pathPoints[^1].WorldPosition, second.GameObject.WorldPosition);
        bench.RunSeconds(0.25f);
        // Walks from the counter to the back, one path point lower for each pupil, checking the
        // position and the scale that belong to that point.
        var slot = transformer.pathPoints.Length - 1;
        for (var node = queue.characters.Last; node is not null; node = node.Previous, slot--)
        {
            Assert.Equal(transformer.pathPoints[slot].WorldPosition, node.Value.GameObject.WorldPosition);
            Assert.Equal(transformer.scaleRatio[slot], node.Value.GameObject.LocalScale.X, 4);
        }
        Assert.Equal(Character.State.order, second.state);
    }

    [Fact]
    public void The_leaving_pupil_carries_the_tray_away_and_is_gone_at_the_exit_while_an_empty_tray_waits()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var leaving = bench.Queue.characters.Last!.Value;
        var tray = PlateSlide.I!.Last;
        bench.ServePerfect();

        var fresh = PlateSlide.I.Last;
        Assert.NotSame(tray, fresh);
        // The old tray now hangs under the leaving pupil, which is why it disappears together with
        // them at the exit.
        Assert.Same(leaving.platePosition, tray.GameObject.Parent);
        // An alpha of zero on the side, soup and rice pictures is what makes a tray empty.
        Assert.All(new[] { fresh.sidePoint!, fresh.soupPoint!, fresh.ricePoint! }, i => Assert.Equal(0f, i.Color.A));
        bench.RunSeconds(2.1f); // the scene's walk-out speed: half the way per second
        Assert.False(leaving.GameObject.ActiveInHierarchy);
        Assert.False(tray.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(leaving, bench.Engine.FindObjectsOfType<Character>());
        Assert.Single(bench.Engine.FindObjectsOfType<Plate>());
    }

    /// <summary>Patience runs at the counter once the clock has started, also for pupils who joined during the game.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_pupil_at_the_counter_gets_angry_after_six_seconds_of_game_clock(int servedBefore)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        for (var i = 0; i < servedBefore; i++)
            bench.ServePerfect();
        // Gives a pupil who has just moved up time to reach the counter, as the step forward takes
        // about a third of a second.
        bench.RunSeconds(0.4f);
        var waiting = bench.Queue.characters.Last!.Value;
        Assert.Equal(Character.State.order, waiting.state);
        Assert.True(waiting.startCount);

        var frames = bench.RunUntil(() => waiting.state == Character.State.angry, 8f);

        // Patience lasts 6 s but may already have been running during the 0.4 s wait above, so the
        // count may come out as low as 5.6 s; the lower bound of 5.55 s leaves a few frames of
        // slack.
        Assert.InRange(frames * GameBench.Frame, 6f - 0.45f, 6f);
        Assert.Equal("angry", waiting.figure!.state!.GetCurrent(0)!.AnimationName);
        bench.ServePerfect(); // an angry pupil is served like any other
    }

    [Fact]
    public void A_pupil_at_the_counter_keeps_losing_patience_after_the_bell()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.ServePerfect();
        // Two jumps of the clock shorten the game: the first leads through the magic ladle phase
        // to afterPlay, the second to the bell.
        bench.Game.currentTime = 5.05f;
        bench.RunUntil(() => bench.Game.state == MainGame.MainGameState.afterPlay, 5f);
        bench.Game.currentTime = 0.3f;
        bench.RunUntil(() => bench.Game.state == MainGame.MainGameState.timeOver, 2f);
        var waiting = bench.Queue.characters.Last!.Value;
        Assert.Equal(Character.State.order, waiting.state);
        var before = waiting.angryTime;
        bench.RunSeconds(1f);
        // One second after the bell must cost one second of patience; the tolerance covers about a
        // frame.
        Assert.Equal(before - 1f, waiting.angryTime, 0.02f);
    }

    [Fact]
    public void Pupils_do_not_lose_patience_before_the_clock_runs()
    {
        using var bench = new GameBench();
        // Stops at the ready count rather than starting play, so the two seconds that follow pass
        // before the clock runs.
        bench.RunUntil(() => bench.Sounds.Contains("ReadyGo"));
        bench.RunSeconds(2f);
        var waiting = bench.Queue.characters.Last!.Value;
        Assert.Equal(Character.State.order, waiting.state);
        // Exact equality: not even one frame's worth of patience may be gone.
        Assert.Equal(Character.Patience, waiting.angryTime);
    }

    [Fact]
    public void A_restart_during_a_walk_out_leaves_the_walking_pupil_to_finish()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var leaving = bench.Queue.characters.Last!.Value;
        // A copy, because the restart changes the list that it is compared with.
        var old = bench.Queue.characters.ToList();
        bench.ServePerfect();
        bench.Queue.Restart();
        Assert.True(leaving.GameObject.ActiveInHierarchy);
        // The five that stood in the queue left it; pupils who stand in the new one may wear their skins again.
        Assert.All(old.Where(c => c != leaving), c => Assert.DoesNotContain(c, bench.Queue.characters));
        Assert.Equal(5, bench.Queue.characters.Count);
        // Five stand in the new queue and the sixth is the served pupil, still walking out; two
        // seconds later only the five are left.
        Assert.Equal(6, bench.Engine.FindObjectsOfType<Character>().Count);
        bench.RunSeconds(2.1f);
        Assert.False(leaving.GameObject.ActiveInHierarchy);
        Assert.Equal(5, bench.Engine.FindObjectsOfType<Character>().Count);
    }

    [Fact]
    public void Closing_the_result_clears_the_tray_at_the_counter()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        // Side and rice only, so the tray is part-filled when the game ends.
        bench.Tap(bench.RightSide);
        bench.Tap(bench.RightRice);
        Assert.Equal(1f, PlateSlide.I!.Last.sidePoint!.Color.A);
        bench.Game.EndGame();
        // No frame is run after EndGame, so the tray must be cleared within the call.
        Assert.Equal(0f, PlateSlide.I.Last.sidePoint!.Color.A);
        Assert.Equal(0f, PlateSlide.I.Last.ricePoint!.Color.A);
    }
}
