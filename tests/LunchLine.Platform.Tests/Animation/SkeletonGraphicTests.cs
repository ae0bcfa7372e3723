/*
 * Tests SkeletonGraphic inside a running headless engine: what it draws, how it follows time, and
 * when it rebuilds its pose. Figure builds a host with one canvas and one graphic; tests then set
 * animations on graphic.State, advance frames with host.Step or RunSeconds, and call Draw to
 * collect the picture calls. Stepping moves time and drawing only reads the result, so a test
 * steps before it draws. Two tests also pose the skeleton by hand, in the order setup pose, apply,
 * world transform, to measure or compare against the graphic's own work.
 */
using System.Numerics;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests.Animation;

public class SkeletonGraphicTests
{
    /// <summary>
    /// Builds a fresh host for each call, reading skeletons from the test fixture content and
    /// sending log output to the returned list. A name that can't be found still gives a usable
    /// graphic, which the missing-skeleton test relies on.
    /// </summary>
    private static (HeadlessHost Host, SkeletonGraphic Graphic, ListLogger Log) Figure(string skeleton = "sample_figure")
    {
        var log = new ListLogger();
        var host = new HeadlessHost(new EngineOptions
        {
            Resources = new ContentResources(AnimationFixtures.FixtureContent),
            Logs = new SingleLoggerFactory(log),
        });
        SkeletonGraphic? graphic = null;
        host.Engine.Scenes.Register("Figure", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Figure", canvas);
            graphic = go.AddComponent<SkeletonGraphic>();
            go.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(10f, 10f), new Vector2(500f, 600f));
            graphic.SetSkeleton(skeleton);
        });
        // Loading runs the callback registered above, which assigns graphic; until then it is
        // null.
        host.Load("Figure");
        return (host, graphic!, log);
    }

    /// <summary>
    /// Renders the current state once into a new recorder and copies the pictures to a list, so two
    /// results can be compared after the figure has moved on.
    /// </summary>
    private static List<DrawRecorder.Call> Draw(HeadlessHost host)
    {
        var renderer = new DrawRecorder();
        host.Engine.Render(renderer);
        return [.. renderer.Pictures];
    }

    [Fact]
    public void Draws_every_attached_slot_in_draw_order_placed_by_the_bones_and_tinted()
    {
        var (host, graphic, _) = Figure();
        graphic.Color = new Color(0.5f, 1f, 1f, 0.5f);
        host.Step();

        var draws = Draw(host);
        Assert.Equal(["test/body", "test/arm", "test/face_happy"], draws.Select(d => d.What));

        // body: 100x200 centred on the body bone, 100 above the figure's pivot at (500, 600).
        var body = draws[0];
        Assert.Equal(new Vector2(500f, 700f), Vector2.Transform(Vector2.Zero, body.Transform));
        Assert.Equal(new Vector2(550f, 800f), Vector2.Transform(new Vector2(0.5f, 0.5f), body.Transform));
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), body.Color);
        // arm: the slot's own red, half transparent, times the tint.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f * (128f / 255f)), draws[1].Color);
        // The head is 120 above the body bone, which is 100 above the pivot at height 600, so 820.
        // An unknown bone gives null, not an exception.
        Assert.Equal(new Vector2(500f, 820f), graphic.GetBoneWorldPosition("head"));
        Assert.Null(graphic.GetBoneWorldPosition("tail"));
    }

    [Fact]
    public void An_invisible_tint_draws_nothing_and_an_empty_slot_is_skipped()
    {
        var (host, graphic, _) = Figure();
        graphic.State.SetAnimation(0, "walk", false);
        host.RunSeconds(0.8f);   // the face slot is emptied at 0.75
        Assert.Equal(["test/body", "test/arm"], Draw(host).Select(d => d.What));

        // With zero alpha in the tint the graphic must issue no picture calls, rather than draw
        // transparent ones.
        graphic.Color = new Color(0f, 0f, 0f, 0f);
        Assert.Empty(Draw(host));
    }

    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0f, false, 0f)]    // the engine's time scale freezes it too
    [InlineData(1f, true, 0f)]     // so does the graphic's own freeze
    public void The_animation_follows_the_engine_scaled_frame_time(float engineTimeScale, bool freeze, float expectedTime)
    {
        var (host, graphic, _) = Figure();
        // One frame passes before the animation starts, so the track time below counts only the
        // half second run afterwards.
        host.Step();
        var entry = graphic.State.SetAnimation(0, "walk", true);
        host.Engine.Time.TimeScale = engineTimeScale;
        graphic.Freeze = freeze;
        host.RunSeconds(0.5f);
        Assert.Equal(expectedTime, entry.TrackTime, 3);
    }

    [Fact]
    public void Changing_the_figure_clears_the_tracks_and_keeps_the_subscribers()
    {
        var (host, graphic, _) = Figure();
        var state = graphic.State;
        var seen = new List<string>();
        // Subscribed before the swap below: the handler must go on receiving events from the new
        // figure, because the graphic keeps the same AnimationState object.
        state.Event += (e, name) => seen.Add(name);
        state.SetAnimation(0, "walk", true);
        host.Step();

        var other = SkeletonData.Parse(File.ReadAllText(AnimationFixtures.SampleFigurePath));
        graphic.SkeletonData = other;
        Assert.Same(state, graphic.State);
        Assert.Null(state.GetCurrent(0));
        Assert.Same(other, graphic.Skeleton.Data);

        state.SetAnimation(0, "walk", false);
        host.RunSeconds(0.6f);
        // The first "step" comes from the single frame before the swap, and "step" and "mid" from
        // the 0.6 s after it. The walk's third event, "complete", is not reached by then.
        Assert.Equal(["step", "step", "mid"], seen);
    }

    [Fact]
    public void A_missing_skeleton_logs_and_leaves_an_empty_figure()
    {
        var (host, graphic, log) = Figure("no_such_figure");
        // The empty figure has no "walk", so this also checks that asking for an unknown animation
        // doesn't throw.
        graphic.State.SetAnimation(0, "walk", false);
        host.Step(3);
        Assert.Empty(Draw(host));
        Assert.Contains(log.Lines, l => l.Contains("no_such_figure", StringComparison.Ordinal));
    }

    [Fact]
    public void Steady_playback_and_drawing_allocate_nothing()
    {
        var (host, graphic, _) = Figure();
        var events = 0;
        graphic.State.Event += (_, _) => events++;
        graphic.State.SetAnimation(0, "walk", true);
        graphic.State.SetAnimation(1, "wave", true);
        var renderer = new NullRenderer();
        // One frame done by hand. The setup pose comes first because keys are combined with setup
        // values, and the world matrices come after the keys because drawing places pictures by
        // them.
        void Frame()
        {
            graphic.State.Update(1f / 60f);
            graphic.Skeleton.SetToSetupPose();
            graphic.State.Apply(graphic.Skeleton);
            graphic.Skeleton.UpdateWorldTransform();
            graphic.OnRender(renderer);
        }
        // Warm-up: one-time allocations, such as buffers growing to size, happen here and stay out
        // of the measurement.
        for (var i = 0; i < 200; i++)
            Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames of 1/60 s are ten seconds, so the one-second walk and the 0.25 s wave both
        // wrap around many times while measured.
        for (var i = 0; i < 600; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that event delivery really ran, so the zero above covers more than frames without
        // events.
        Assert.True(events > 0);
        host.Step();
    }

    /// <summary>
    /// Each row names a situation and the number of poses the graphic may make in 30 frames: one
    /// per frame while any track still moves, none while time stands still or nothing is left to
    /// play.
    /// </summary>
    [Theory]
    [InlineData("looping", 30)]
    [InlineData("one track finished, another looping", 30)]
    [InlineData("state time scale 0", 0)]
    [InlineData("entry time scale 0", 0)]
    [InlineData("engine time scale 0", 0)]
    [InlineData("graphic frozen", 0)]
    [InlineData("finished, nothing queued", 0)]
    [InlineData("waiting for its delay", 0)]
    [InlineData("no animation", 0)]
    public void The_pose_is_made_only_when_it_can_change_and_draws_as_a_fresh_pose(string situation, int expectedPoses)
    {
        var (host, graphic, _) = Figure();
        var state = graphic.State;
        switch (situation)
        {
            case "looping": state.SetAnimation(0, "walk", true); break;
            case "one track finished, another looping": state.SetAnimation(0, "walk", false); state.SetAnimation(1, "wave", true); break;
            case "state time scale 0": state.SetAnimation(0, "walk", true).TrackTime = 0.3f; state.TimeScale = 0f; break;
            case "entry time scale 0": state.SetAnimation(0, "walk", true).TimeScale = 0f; break;
            case "engine time scale 0": state.SetAnimation(0, "walk", true); host.Engine.Time.TimeScale = 0f; break;
            case "graphic frozen": state.SetAnimation(0, "walk", true).TrackTime = 0.6f; graphic.Freeze = true; break;
            case "finished, nothing queued": state.SetAnimation(0, "walk", false); break;
            case "waiting for its delay": state.AddAnimation(0, "walk", false, 5f); break;
            case "no animation": break;
        }
        host.Step(90);   // past the end of the one-second walk

        // Read after the 90 settling frames, so poses made while the walk was still running don't
        // count.
        var before = graphic.Poses;
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            var drawn = Draw(host);
            // Rebuilds the pose from the same state and draws again; equal draws mean the held
            // pose was not stale. These direct calls don't raise graphic.Poses, so the count below
            // covers only the graphic's own work.
            graphic.Skeleton.SetToSetupPose();
            state.Apply(graphic.Skeleton);
            graphic.Skeleton.UpdateWorldTransform();
            Assert.Equal(Draw(host), drawn);
        }
        Assert.Equal(expectedPoses, graphic.Poses - before);
    }

    [Fact]
    public void A_held_pose_is_made_again_as_soon_as_something_shapes_it_and_notices_keep_their_frames()
    {
        var (host, graphic, _) = Figure();
        var state = graphic.State;
        var completes = new List<long>();
        state.Complete += _ => completes.Add(host.Engine.Time.FrameCount);
        var walk = state.SetAnimation(0, "walk", false);
        host.Step(90);
        Assert.Single(completes);

        // Applies a change, steps one frame, and requires exactly one new pose: none would show a
        // stale figure, and more would be repeated work.
        void PosesOnce(Action change)
        {
            var before = graphic.Poses;
            change();
            host.Step();
            Assert.Equal(before + 1, graphic.Poses);
        }
        PosesOnce(() => walk.TrackTime = 0.5f);   // rewound, it runs out again
        // From 0.5 the walk has half a second left, which these frames use up; the ten after them
        // must then add no pose.
        host.Step(40);
        var held = graphic.Poses;
        host.Step(10);
        Assert.Equal(held, graphic.Poses);
        Assert.Equal(2, completes.Count);
        // Clearing the track changes the figure although nothing plays any more, so one pose is
        // still due.
        PosesOnce(() => state.ClearTrack(0));
        // Starting 0.01 s before the end, the walk finishes within the single step: one frame both
        // makes the pose and raises the third Complete.
        PosesOnce(() => state.AddAnimation(0, "walk", false, 0f).TrackTime = 0.99f);
        Assert.Equal(3, completes.Count);
        PosesOnce(() => graphic.SkeletonData = SkeletonData.Parse(File.ReadAllText(AnimationFixtures.SampleFigurePath)));
    }
}

/// <summary>
/// Hands the same logger to every category, so a test can read whatever the engine logs in one
/// place. Added providers are ignored, and Dispose leaves the logger usable.
/// </summary>
internal sealed class SingleLoggerFactory(Microsoft.Extensions.Logging.ILogger logger) : Microsoft.Extensions.Logging.ILoggerFactory
{
    public void AddProvider(Microsoft.Extensions.Logging.ILoggerProvider provider)
    {
    }

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => logger;

    public void Dispose()
    {
    }
}
