/*
 * Checks how AnimationState plays the sample figure: when notices fire, how time scales and delays
 * move them, how tracks are replaced, queued, cleared and layered, and how entries are reused.
 * Most tests take a state with a Recorder from NewState, set or queue animations, step a fixed
 * frame time and compare the recorded lines. When one entry hands over to another within a frame,
 * the old one's events and complete come first, then its end, then the new one's start.
 */
using LunchLine.Platform.Animation;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>Writes every notice of a state as "frame:kind:animation[:event]".</summary>
    private sealed class Recorder
    {
        public readonly List<string> Lines = [];
        /// <summary>
        /// Number of updates run so far, carried on across Run calls. A notice raised between runs,
        /// such as the end caused by SetAnimation, bears the number of the last frame.
        /// </summary>
        public int Frame;

        public Recorder(AnimationState state)
        {
            state.Start += e => Lines.Add($"{Frame}:start:{e.AnimationName}");
            state.End += e => Lines.Add($"{Frame}:end:{e.AnimationName}");
            state.Complete += e => Lines.Add($"{Frame}:complete:{e.AnimationName}");
            state.Event += (e, name) => Lines.Add($"{Frame}:event:{e.AnimationName}:{name}");
        }

        public void Run(AnimationState state, float dt, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Raised before the update, so notices of the first update are logged as frame 1.
                Frame++;
                state.Update(dt);
            }
        }
    }

    /// <summary>
    /// The recorder subscribes before any handler a test adds, so a notice is logged ahead of
    /// whatever such a handler does in response.
    /// </summary>
    private static (AnimationState State, Recorder Log) NewState(ILogger? logger = null)
    {
        var state = new AnimationState(AnimationFixtures.SampleFigure, logger);
        return (state, new Recorder(state));
    }

    // "walk" lasts 1 s with user events "step" at 0, "mid" at 0.5 and "complete" at 1.0.
    public static TheoryData<bool, float, int, string[]> EventTimings => new()
    {
        { false, 0.25f, 6, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "4:event:walk:complete", "4:complete:walk"] },
        { false, 0.375f, 4, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "3:event:walk:complete", "3:complete:walk"] },
        { false, 5f, 2, ["1:start:walk", "1:event:walk:step", "1:event:walk:mid", "1:event:walk:complete", "1:complete:walk"] },
        { true, 0.25f, 8, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "4:event:walk:complete", "4:complete:walk", "4:event:walk:step",
                           "6:event:walk:mid", "8:event:walk:complete", "8:complete:walk", "8:event:walk:step"] },
        { true, 1.25f, 2, ["1:start:walk", "1:event:walk:step", "1:event:walk:mid", "1:event:walk:complete", "1:complete:walk", "1:event:walk:step",
                           "2:event:walk:mid", "2:event:walk:complete", "2:complete:walk", "2:event:walk:step", "2:event:walk:mid"] },
    };

    /// <summary>
    /// A frame fires everything between its old and new time. With dt 0.375 the updates reach
    /// 0.375, 0.75 and 1.125, so "mid" falls in frame 2 and "complete" in frame 3. Looping with dt
    /// 1.25, frame 1 finishes a pass and fires the next pass's "step"; frame 2 runs on to 2.5 and
    /// so reaches "mid" twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventTimings))]
    public void Events_and_complete_notices_fire_on_the_frame_that_reaches_them(bool loop, float dt, int frames, string[] expected)
    {
        var (state, log) = NewState();
        state.SetAnimation(0, "walk", loop);
        log.Run(state, dt, frames);
        Assert.Equal(expected, log.Lines);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void At_common_frame_rates_keyed_times_land_on_their_own_frame(int fps)
    {
        // 1/fps is not exact in binary; ten passes of a looping one-second animation must still
        // complete on frames fps, 2·fps, ... and its half-second event on the frames between.
        var (state, log) = NewState();
        state.SetAnimation(0, "walk", true);
        log.Run(state, 1f / fps, fps * 10);
        var completes = log.Lines.Where(l => l.Contains(":complete:", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture));
        var mids = log.Lines.Where(l => l.EndsWith(":mid", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture));
        // At 30 fps completes are due on frames 30, 60 up to 300, and "mid" on 15, 45 up to 285. A
        // rounding error that moved a notice by one frame would break the sequence.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => k * fps), completes);
        Assert.Equal(Enumerable.Range(0, 10).Select(k => k * fps + fps / 2), mids);
    }

    [Fact]
    public void Entry_events_reach_the_entry_subscribers_as_well_as_the_state_ones()
    {
        var (state, _) = NewState();
        var entry = state.SetAnimation(0, "walk", false);
        var seen = new List<string>();
        entry.Event += (e, name) => seen.Add(name);
        // The brackets tell the complete notice from the user event that is also named "complete"
        // and arrives just before it.
        entry.Complete += e => seen.Add("<complete>");
        state.Update(0.6f);
        state.Update(0.6f);
        Assert.Equal(["step", "mid", "complete", "<complete>"], seen);
    }

    /// <summary>
    /// Four updates of 0.125 make 0.5 s, multiplied by both scales: 0.5 x 1 x 1.5 = 0.75, and a
    /// zero in either place holds the entry still. The row that reaches 1 also shows that a looping
    /// entry reads 1, not 0, at the end of its first pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 1.5f, 0.75f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Time_scales_of_state_and_entry_multiply_the_play_time(float stateScale, float entryScale, float expectedTime)
    {
        var (state, _) = NewState();
        state.TimeScale = stateScale;
        var entry = state.SetAnimation(0, "walk", true);
        entry.TimeScale = entryScale;
        for (var i = 0; i < 4; i++)
            state.Update(0.125f);
        Assert.Equal(expectedTime, entry.TrackTime, 5);
    }

    [Fact]
    public void Time_scale_zero_freezes_pose_and_notices_until_restored()
    {
        var (state, log) = NewState();
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        var entry = state.SetAnimation(0, "walk", false);
        log.Run(state, 0.25f, 1);
        state.TimeScale = 0f;
        log.Run(state, 0.25f, 20);
        Assert.Equal(0.25f, entry.TrackTime);
        Assert.Equal(["1:start:walk", "1:event:walk:step"], log.Lines);
        state.Apply(skeleton);
        // Apply still poses the skeleton while time stands still: 5 degrees is halfway to the 10
        // that walk keys at 0.5 s.
        Assert.Equal(5f, skeleton.FindBone("body")!.Rotation, 4);

        state.TimeScale = 1f;
        log.Run(state, 0.25f, 1);
        // Frozen updates count as frames but add no time: 1 + 20 + 1 makes this frame 22, and the
        // entry has only now reached 0.5 s.
        Assert.Equal("22:event:walk:mid", log.Lines[^1]);
    }

    [Fact]
    public void Setting_a_track_replaces_the_current_entry_and_its_queue_and_starts_from_zero()
    {
        var (state, log) = NewState();
        state.SetAnimation(0, "walk", true);
        state.AddAnimation(0, "wave", false, 0f);
        log.Run(state, 0.25f, 2);

        // The old entry's end is raised inside this call, hence still under frame 2, while the new
        // entry's start waits for the next update in frame 3. The queued wave never started, so it
        // leaves no line at all.
        var replacement = state.SetAnimation(0, "walk", false);
        Assert.Same(replacement, state.GetCurrent(0));
        Assert.Null(replacement.Next);
        Assert.Equal(0f, replacement.TrackTime);
        log.Run(state, 0.25f, 1);

        Assert.Equal(["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "2:end:walk", "3:start:walk", "3:event:walk:step"], log.Lines);
        Assert.Equal(0.25f, replacement.TrackTime);
    }

    // "wave" lasts 0.25 s (its last key), "walk" 1 s.
    [Theory]
    [InlineData("wave", false, 0f, 0f, 0.125f, 0.25f)]        // after the end of a one-shot
    [InlineData("wave", false, 0.5f, 0f, 0.125f, 0.75f)]      // delay after that end
    [InlineData("wave", true, 0f, 0.3f, 0.1f, 0.5f)]          // a loop queued mid-pass 2 hands over at the end of that pass
    [InlineData("walk", false, 0f, 2f, 0.5f, 2f)]             // a one-shot long finished hands over at once
    [InlineData("walk", false, 0.25f, 2f, 0.5f, 2.25f)]       // ... or after the delay from now
    public void A_queued_entry_begins_after_the_current_end_plus_delay(string first, bool loop, float delay, float queueAt, float dt, float expectedStart)
    {
        var (state, _) = NewState();
        var current = state.SetAnimation(0, first, loop);
        var clock = 0f;
        // The small tolerance keeps a sum of dt that lands just short of queueAt from costing one
        // more step.
        while (clock < queueAt - 1e-6f)
        {
            state.Update(dt);
            clock += dt;
        }
        var queued = state.AddAnimation(0, "walk", true, delay);
        Assert.Same(queued, current.Next);

        float? startedAt = null;
        queued.Start += _ => startedAt = clock;
        for (var i = 0; i < 200 && startedAt is null; i++)
        {
            // Advanced before the update, so the Start handler reads the time at the end of the
            // frame that made the hand-over.
            clock += dt;
            state.Update(dt);
        }
        Assert.NotNull(startedAt);
        // Handed over in the frame that reached the start time, with the time beyond it carried into the new entry.
        Assert.InRange(startedAt!.Value, expectedStart - 1e-4f, expectedStart + dt + 1e-4f);
        // For the walk queued at 2 s with no delay, the next update ends at 2.5, so the new entry
        // must already be 0.5 s in.
        Assert.Equal(clock - expectedStart, queued.TrackTime, 4);
        Assert.Same(queued, state.GetCurrent(0));
    }

    // A loop hands over at the end of a pass (plus the delay): the pass that would begin at the hand-over never plays.
    public static TheoryData<float, string[]> LoopHandOvers => new()
    {
        { 0f, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "4:event:walk:complete", "4:complete:walk", "4:end:walk", "4:start:wave", "5:complete:wave"] },
        { 0.5f, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "4:event:walk:complete", "4:complete:walk", "4:event:walk:step",
                 "6:event:walk:mid", "6:end:walk", "6:start:wave", "7:complete:wave"] },
        { 1f, ["1:start:walk", "1:event:walk:step", "2:event:walk:mid", "4:event:walk:complete", "4:complete:walk", "4:event:walk:step",
               "6:event:walk:mid", "8:event:walk:complete", "8:complete:walk", "8:end:walk", "8:start:wave", "9:complete:wave"] },
    };

    /// <summary>
    /// The wave is queued at 0.25 s and the delay counts from the end of the pass then playing.
    /// With 0.5 s it starts at 1.5 s, frame 6, and the second pass still fires its "step" and
    /// "mid". With 0 or 1 s the hand-over meets a pass end, so the "step" of the following pass
    /// must be missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopHandOvers))]
    public void A_loop_handing_over_at_a_pass_end_fires_no_event_of_the_pass_it_does_not_play(float delay, string[] expected)
    {
        var (state, log) = NewState();
        state.SetAnimation(0, "walk", true);
        log.Run(state, 0.25f, 1);
        state.AddAnimation(0, "wave", false, delay);
        log.Run(state, 0.25f, 9);
        Assert.Equal(expected, log.Lines);
    }

    // "wave" lasts 0.25 s of its own time; the pause after it is in the state's seconds whatever its speed.
    [Theory]
    [InlineData(1f, 1f, 6)]     // ends at 0.25 s, then 0.5 s of delay
    [InlineData(0.5f, 1f, 8)]   // a slowed entry ends at 0.5 s; the delay stays 0.5 s
    [InlineData(2f, 1f, 5)]     // a hurried one ends at 0.125 s
    [InlineData(1f, 0.5f, 12)]  // the state's own time scale slows the pause as it slows everything
    public void A_queued_delay_is_in_state_seconds_whatever_the_speed_of_the_entry_before(float entryScale, float stateScale, int startFrame)
    {
        var (state, log) = NewState();
        state.TimeScale = stateScale;
        state.SetAnimation(0, "wave", false).TimeScale = entryScale;
        state.AddAnimation(0, "blink", false, 0.5f);
        log.Run(state, 0.125f, 14);
        // The frame is the start time divided by 0.125: 0.25 + 0.5 = 0.75 s gives 6, a half-speed
        // entry 0.5 + 0.5 = 1 s gives 8, and a half-speed state stretches 0.75 s to 1.5 s, giving
        // 12.
        Assert.Contains($"{startFrame}:start:blink", log.Lines);
    }

    [Fact]
    public void Queue_on_an_empty_track_waits_its_delay_and_chains_further_entries()
    {
        var (state, log) = NewState();
        state.AddAnimation(1, "wave", false, 0.5f);
        state.AddAnimation(1, "blink", false, 0f);
        state.AddAnimation(1, "walk", false, 0.25f);
        log.Run(state, 0.25f, 6);
        // With nothing playing, the first delay counts from the moment of queueing, so wave starts
        // at 0.5 s, frame 2. The walk starts in frame 4 with no time carried into it, so even its
        // event at 0 waits for frame 5.
        Assert.Equal(
            ["2:start:wave", "3:complete:wave", "3:end:wave", "3:start:blink", "4:complete:blink", "4:end:blink", "4:start:walk", "5:event:walk:step", "6:event:walk:mid"],
            log.Lines);
        Assert.Equal("walk", state.GetCurrent(1)!.AnimationName);
    }

    [Fact]
    public void A_complete_handler_may_set_the_next_animation()
    {
        var (state, log) = NewState();
        state.SetAnimation(0, "wave", false);
        state.Complete += e =>
        {
            if (e.AnimationName == "wave")
                state.SetAnimation(0, "walk", true);
        };
        log.Run(state, 0.25f, 3);
        // The handler runs inside the update: wave ends at once in frame 1, but walk gets no share
        // of that frame and starts in frame 2.
        Assert.Equal(["1:start:wave", "1:complete:wave", "1:end:wave", "2:start:walk", "2:event:walk:step", "3:event:walk:mid"], log.Lines);
    }

    [Fact]
    public void Clearing_a_track_ends_its_entry_and_drops_the_queue()
    {
        var (state, log) = NewState();
        state.SetAnimation(2, "walk", true);
        state.AddAnimation(2, "wave", false, 0f);
        log.Run(state, 0.25f, 1);
        state.ClearTracks();
        log.Run(state, 1f, 3);
        Assert.Null(state.GetCurrent(2));
        // ClearTracks raises the end immediately, under frame 1. The queued wave had not started,
        // so it is dropped without a notice, and the later updates find nothing to play.
        Assert.Equal(["1:start:walk", "1:event:walk:step", "1:end:walk"], log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_animation_logs_once_and_plays_nothing(bool queue)
    {
        var logger = new ListLogger();
        var (state, log) = NewState(logger);
        state.SetAnimation(0, "walk", true);
        var entry = queue ? state.AddAnimation(0, "nope", false, 0f) : state.SetAnimation(0, "nope", false);
        // Asks for the same name a second time, so that the single log line below proves the
        // warning is not repeated.
        _ = queue ? state.AddAnimation(0, "nope", false, 0f) : state.SetAnimation(0, "nope", false);
        log.Run(state, 0.5f, 4);

        Assert.Null(entry.Animation);
        Assert.Single(logger.Lines, l => l.Contains("nope", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("nope", StringComparison.Ordinal));
        // A queued unknown name leaves walk looping, whereas a set one still takes walk off the
        // track and leaves nothing current.
        Assert.Equal(queue ? "walk" : null, state.GetCurrent(0)?.AnimationName);
    }

    [Fact]
    public void Plays_reuse_the_entries_that_left_the_track_and_allocate_nothing_once_warm()
    {
        // Built without NewState, because the recorder's strings would count as allocations.
        var state = new AnimationState(AnimationFixtures.SampleFigure);
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        var completes = 0;
        state.Complete += _ => completes++;
        // Twenty updates of 0.1 s cover wave's 0.25 s and walk's 1 s, so both complete. The
        // looping walk set at the end plays only 0.1 s before the next round replaces it, and adds
        // no complete.
        void Round()
        {
            state.SetAnimation(0, "wave", false);
            state.AddAnimation(0, "walk", false, 0f);
            for (var i = 0; i < 20; i++)
            {
                state.Update(0.1f);
                state.Apply(skeleton);
            }
            state.SetAnimation(0, "walk", true); // replaces a started entry
            state.Update(0.1f);
        }
        // Two rounds before measuring let the state create the entries and buffers it will reuse;
        // the second also covers replacing the entry left by the first.
        Round();
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and twenty measured ones, with two completes each.
        Assert.Equal(22 * 2, completes);
    }

    [Fact]
    public void An_entry_handed_out_again_hears_nothing_of_its_old_subscribers_and_a_notice_in_progress_is_not_disturbed()
    {
        var (state, log) = NewState();
        var old = state.SetAnimation(0, "wave", false);
        var oldHeard = 0;
        old.Complete += _ => oldHeard++;
        // A complete handler that replaces the track twice: the second play must not take the entry being notified.
        state.Complete += e =>
        {
            if (e.AnimationName != "wave")
                return;
            // The first walk is replaced before any update starts it, so it leaves no start or end
            // in the log. The wave entry has left the track but its notice is still running, so
            // neither call may hand it out.
            state.SetAnimation(0, "walk", false);
            state.SetAnimation(0, "walk", true);
        };
        log.Run(state, 0.25f, 1);
        Assert.Equal(1, oldHeard);
        Assert.Equal(["1:start:wave", "1:complete:wave", "1:end:wave"], log.Lines);
        var current = state.GetCurrent(0)!;
        Assert.NotSame(old, current);
        Assert.True(current.Loop);

        var walkCompletes = 0;
        current.Complete += _ => walkCompletes++;
        log.Run(state, 0.25f, 8);
        // Eight updates of 0.25 s are 2 s, two passes of the looping walk.
        Assert.Equal(2, walkCompletes);
        // Outside an update the entry that leaves the track is the one handed out, without its subscriber.
        var again = state.SetAnimation(0, "wave", false);
        log.Run(state, 0.25f, 1);
        Assert.Same(current, again);
        // Wave completed in that frame and set off the handler again, so this entry has already
        // left the track. It still describes wave, since it was not handed out during its own
        // notice.
        Assert.Equal("wave", again.AnimationName);
        Assert.False(again.Loop);
        Assert.Equal(2, walkCompletes);
        Assert.Equal(1, oldHeard);
        Assert.Equal(0.25f, again.TrackTime);
    }

    [Fact]
    public void A_higher_track_overrides_what_it_keys_and_leaves_the_rest()
    {
        var (state, _) = NewState();
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        state.SetAnimation(0, "walk", false);
        state.SetAnimation(1, "wave", false);
        state.Update(0.5f);
        skeleton.SetToSetupPose();
        // Wave ended at 0.25 s, but with nothing queued it stays current on track 1 and holds its
        // last key over the arm.
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation, 4);     // wave ended at -90 added to setup 90
        Assert.Equal(10f, skeleton.FindBone("body")!.Rotation, 4);   // walk's key at 0.5
    }
}

/// <summary>
/// Collects log messages as "Level: text" so that a test can search them.
/// </summary>
internal sealed class ListLogger : ILogger
{
    public List<string> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Accepts every level, so a caller that asks first does not skip a message.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Adding is done under a lock, so loggers on several threads cannot corrupt the list.
        lock (Lines)
            Lines.Add($"{logLevel}: {formatter(state, exception)}");
    }
}
