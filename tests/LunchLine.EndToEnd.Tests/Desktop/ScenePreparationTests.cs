/*
 * Drives ScenePreparation with a clock the tests move by hand, so hold times are checked without
 * waiting. A test announces a scene, then calls Frame with the number of pictures still missing
 * and learns whether that frame was held. MayTick and MayWait are asked between frames, as their
 * answers depend on the load, the frames and the time so far.
 */
using LunchLine.Desktop;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.EndToEnd.Tests.Desktop;

/// <summary>When a frame of a freshly loaded scene goes on the screen, and when it is held for its pictures.</summary>
public sealed class ScenePreparationTests
{
    private TimeSpan _now = TimeSpan.FromSeconds(100);
    private readonly ScenePreparation _preparation;

    /// <summary>
    /// The lambda reads the field on each call, so every later change to _now is seen as the
    /// current time.
    /// </summary>
    public ScenePreparationTests() => _preparation = new ScenePreparation(NullLogger.Instance, () => _now);

    // One drawn frame, some time after the previous one: was it held?
    private bool Frame(int missing, double afterMs = 16.7)
    {
        // The clock moves before the frame is reported, so the frame is judged at its own time.
        _now += TimeSpan.FromMilliseconds(afterMs);
        _preparation.AfterRender(missing);
        return _preparation.Holding;
    }

    [Fact]
    public void A_new_scene_stays_off_the_screen_until_a_frame_of_it_is_complete()
    {
        _preparation.OnSceneLoaded("Title");

        Assert.True(Frame(missing: 5));
        Assert.True(Frame(missing: 2));
        Assert.False(Frame(missing: 0));
        Assert.Equal(0, _preparation.IncompleteFramesShown);
    }

    [Fact]
    public void A_late_picture_early_in_a_scene_holds_it_again_but_not_once_the_scene_has_run_a_while()
    {
        _preparation.OnSceneLoaded("Splash");
        Assert.False(Frame(missing: 0));

        // The next animation frame's picture is not there yet: the scene waits for it.
        Assert.True(Frame(missing: 1, afterMs: 500));
        Assert.False(Frame(missing: 0));

        // Past the hold window a late picture is left empty rather than freezing a running scene.
        Assert.False(Frame(missing: 1, afterMs: ScenePreparation.HoldLimit.TotalMilliseconds));
        Assert.False(Frame(missing: 3));
        // Counts the two frames shown with pictures missing; the held frame is not counted, as it
        // never reached the screen.
        Assert.Equal(2, _preparation.IncompleteFramesShown);
    }

    [Fact]
    public void A_scene_whose_pictures_never_come_is_shown_after_the_hold_limit()
    {
        _preparation.OnSceneLoaded("MainGame");
        var held = 0;
        // Ends at the first frame that is shown, so this loop would not finish if the hold had no
        // limit.
        while (Frame(missing: 1))
            held++;

        // Time advances in steps of 16.7 ms, so the last held frame may fall up to one step short
        // of the limit.
        Assert.InRange(held * 16.7, ScenePreparation.HoldLimit.TotalMilliseconds - 17, ScenePreparation.HoldLimit.TotalMilliseconds);
        Assert.Equal(1, _preparation.IncompleteFramesShown);
    }

    [Fact]
    public void A_held_scene_may_wait_only_within_the_hold_limit()
    {
        _preparation.OnSceneLoaded("Title");
        Assert.False(_preparation.MayWait);

        Assert.True(Frame(missing: 2));
        Assert.True(_preparation.MayWait);
        // Only the clock moves here: MayWait must notice the expired limit without another frame
        // being reported.
        _now += ScenePreparation.HoldLimit;
        Assert.False(_preparation.MayWait);
        Assert.False(Frame(missing: 2));
    }

    [Fact]
    public void A_new_scene_runs_one_update_before_its_first_frame_is_drawn_and_none_while_held()
    {
        Assert.True(_preparation.MayTick());
        _preparation.OnSceneLoaded("MainGame");

        // Asking uses up the one update a new scene gets, so the second call is refused until a
        // frame has been shown.
        Assert.True(_preparation.MayTick());
        Assert.False(_preparation.MayTick());
        Assert.True(Frame(missing: 3));
        Assert.False(_preparation.MayTick());
        Assert.False(Frame(missing: 0));
        Assert.True(_preparation.MayTick());
        Assert.True(_preparation.MayTick());
    }

    [Fact]
    public void Every_load_opens_a_new_hold_window_and_nothing_is_held_before_the_first_load()
    {
        Assert.False(Frame(missing: 4));

        _preparation.OnSceneLoaded("Splash");
        // This frame comes long after the limit. If the next load did not start a new window,
        // Title's incomplete frame would be shown at once.
        Assert.False(Frame(missing: 0, afterMs: ScenePreparation.HoldLimit.TotalMilliseconds * 3));
        _preparation.OnSceneLoaded("Title");
        Assert.True(Frame(missing: 1));
        Assert.False(Frame(missing: 0));
    }
}
