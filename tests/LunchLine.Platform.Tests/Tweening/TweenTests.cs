/*
 * Checks tweens of rotation, scale and alpha by stepping a headless host and reading the target's
 * values. Scene() gives each test a loaded scene with a box and a label, and a fixed frame of 1/8
 * s, so Step(8) is one second. The default easing is out-quad, 1 - (1 - p)^2, which is 3/4 of the
 * way at half the time; most expected numbers come from that. The tests also cover how tweens end:
 * by finishing, by Kill, or because their target is destroyed.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Tweening;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests.Tweening;

public class TweenTests
{
    // Frames of exactly 1/8 s so tween progress lands on round numbers.
    private static (HeadlessHost Host, GameObject Box, Label Text) Scene()
    {
        var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = 0.125f });
        GameObject? box = null;
        Label? text = null;
        host.Engine.Scenes.Register("Tweens", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            box = new GameObject("Box", canvas);
            box.AddComponent<Image>();
            var label = new GameObject("Text", canvas);
            text = label.AddComponent<Label>();
        });
        host.Load("Tweens");
        // One frame runs before the test begins, so the first frame of the scene is not counted in
        // its steps.
        host.Step();
        return (host, box!, text!);
    }

    /// <summary>
    /// Fast takes the shorter way round: 0 to 350 is a turn of -10, so -7.5 at half time, and 170
    /// to -170 is +20, so 185 and then 190. FullTurn covers the whole distance, 90 to 450 passing
    /// 360, and drops whole turns only at the end.
    /// </summary>
    [Theory]
    // mode, from, to, angle after half the time (out-quad: 3/4 of the way), final angle
    [InlineData(RotateMode.FullTurn, 0f, 360f, 270f, 0f)]
    [InlineData(RotateMode.FullTurn, 0f, 720f, 540f, 0f)]
    [InlineData(RotateMode.FullTurn, 90f, 450f, 360f, 90f)]
    [InlineData(RotateMode.Fast, 0f, 360f, 0f, 0f)]
    [InlineData(RotateMode.Fast, 0f, 350f, -7.5f, -10f)]
    [InlineData(RotateMode.Fast, 10f, 90f, 70f, 90f)]
    [InlineData(RotateMode.Fast, 170f, -170f, 185f, 190f)]
    public void Rotation_takes_the_short_way_or_the_full_turn(RotateMode mode, float from, float to, float halfway, float end)
    {
        var (host, box, _) = Scene();
        box.LocalRotation = from;
        Tween.Rotate(box, to, 1f, mode);
        host.Step(4);
        Assert.Equal(halfway, box.LocalRotation, 3);
        host.Step(4);
        Assert.Equal(end, box.LocalRotation, 3);
    }

    /// <summary>
    /// A finished full turn leaves the angle at 0. If it stayed at 360, the second round would have
    /// no distance left to cover.
    /// </summary>
    [Fact]
    public void A_full_turn_played_again_turns_again()
    {
        var (host, box, _) = Scene();
        var seen = new List<float>();
        for (var round = 0; round < 2; round++)
        {
            Tween.Rotate(box, 360f, 1f, RotateMode.FullTurn);
            host.Step(4);
            seen.Add(box.LocalRotation);
            host.Step(4);
        }
        Assert.Equal([270f, 270f], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_stops_a_target_tweens_and_optionally_completes_them(bool complete)
    {
        var (host, box, _) = Scene();
        var image = box.GetComponent<Image>()!;
        var done = new List<string>();
        var scale = Tween.Scale(box, new Vector2(2f, 3f), 1f).OnComplete(() => done.Add("scale"));
        var fade = Tween.Fade(image, 0f, 1f).OnComplete(() => done.Add("fade"));
        // The delay is longer than the whole test, so this tween has not begun when it is killed.
        var rotate = Tween.Rotate(box, 90f, 1f).SetDelay(5f).OnComplete(() => done.Add("rotate"));
        host.Step(4);
        var midScale = box.LocalScale;

        // Killing the object also reaches the fade, whose target is the Image on it, and the tween
        // that is still waiting.
        Assert.Equal(3, Tween.Kill(box, complete));
        // Runs well past the end of the first two tweens, so one that was still alive would change
        // the values checked below.
        host.Step(8);

        Assert.All(new[] { scale, fade, rotate }, t => Assert.False(t.IsPlaying));
        if (complete)
        {
            // Completion callbacks run in the order in which the tweens were made.
            Assert.Equal(["scale", "fade", "rotate"], done);
            Assert.Equal(new Vector2(2f, 3f), box.LocalScale);
            Assert.Equal(0f, image.Alpha);
            Assert.Equal(90f, box.LocalRotation);   // a delayed tween still lands on its end value
        }
        else
        {
            Assert.Empty(done);
            Assert.Equal(midScale, box.LocalScale);
            // Alpha went from 1 towards 0 for half the time: 1 - 0.75 = 0.25, and it stays there.
            Assert.Equal(0.25f, image.Alpha, 4);
            Assert.Equal(0f, box.LocalRotation);
        }
    }

    [Fact]
    public void Kill_leaves_other_targets_and_counts_nothing_twice()
    {
        var (host, box, text) = Scene();
        var fade = Tween.Fade(text, 0f, 1f);
        Tween.Scale(box, Vector2.Zero, 1f);
        Assert.Equal(1, Tween.Kill(box, complete: true));
        // A completed tween is no longer counted, so the second call finds nothing.
        Assert.Equal(0, Tween.Kill(box, complete: true));
        host.Step(4);
        Assert.True(fade.IsPlaying);
        Assert.Equal(0.25f, text.Alpha, 4);
    }

    [Fact]
    public void Tweens_wait_their_delay_read_the_start_value_then_and_end_exactly()
    {
        var (host, box, text) = Scene();
        var completions = 0;
        Tween.Fade(text, 0.5f, 0.5f).SetDelay(0.25f).OnComplete(() => completions++);
        host.Step(1);
        text.Alpha = 0f;                 // changed during the delay: the tween starts from here
        host.Step(3);
        // Four frames are 0.5 s. The delay took 0.25 s, so the tween is at half time: 0 + 0.75 *
        // 0.5 = 0.375. A start value read before the delay, when alpha was 1, would give 0.625.
        Assert.Equal(0.375f, text.Alpha, 4);
        host.Step(10);
        // No tolerance here: the last frame must set the end value itself, however many frames
        // follow.
        Assert.Equal(0.5f, text.Alpha);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Eight frames are one second of real time. At half speed the tween has had 0.5 s, so the
    /// scale is 1 + 0.75 = 1.75; at speed 0 only the unscaled tween moves.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(0f, true, 2f)]
    [InlineData(0.5f, false, 1.75f)]
    public void Tweens_run_on_scaled_time_unless_told_otherwise(float timeScale, bool unscaled, float expectedScale)
    {
        var (host, box, _) = Scene();
        Tween.Scale(box, new Vector2(2f, 2f), 1f).SetUnscaled(unscaled);
        host.Engine.Time.TimeScale = timeScale;
        host.Step(8);
        Assert.Equal(expectedScale, box.LocalScale.X, 4);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var (host, box, _) = Scene();
        var completed = false;
        var tween = Tween.Scale(box, Vector2.Zero, 1f).OnComplete(() => completed = true);
        host.Step(2);
        box.Destroy();
        host.Step(10);
        // The tween stops without its callback, so code in OnComplete cannot count on running once
        // the target may be destroyed.
        Assert.False(tween.IsPlaying);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(true, new[] { "scale", "fade" })]
    [InlineData(false, new string[0])]
    public void Killing_a_destroyed_object_treats_its_own_tweens_and_its_graphics_alike(bool complete, string[] expected)
    {
        var (host, box, _) = Scene();
        var done = new List<string>();
        var scale = Tween.Scale(box, Vector2.Zero, 1f).OnComplete(() => done.Add("scale"));
        var fade = Tween.Fade(box.GetComponent<Image>()!, 0f, 1f).OnComplete(() => done.Add("fade"));
        host.Step(2);
        box.Destroy();

        // Called before the next step, while both tweens are still registered. The destroyed box
        // must still lead to the fade on its Image, and completing still runs both callbacks.
        Assert.Equal(2, Tween.Kill(box, complete));
        host.Step(10);
        Assert.Equal(expected, done);
        Assert.False(scale.IsPlaying || fade.IsPlaying);
    }

    [Fact]
    public void The_runner_survives_scene_loads()
    {
        var (host, _, _) = Scene();
        host.Engine.Scenes.Register("Other", scene => new GameObject("Nothing", scene));
        host.Load("Other");
        var go = new GameObject("Late", host.Engine.Scenes.ActiveScene);
        // Made after the second load, so it advances only if whatever drives the tweens outlived
        // the first scene. Half a second is four frames, and six are run.
        Tween.Scale(go, new Vector2(4f, 4f), 0.5f);
        host.Step(6);
        Assert.Equal(new Vector2(4f, 4f), go.LocalScale);
    }
}
