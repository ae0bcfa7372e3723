/*
 * Checks the components that drive a SkeletonGraphic: one scales it by the global game speed, one
 * starts an animation when enabled, and one plays an effect on request. Each test makes a
 * ComponentBench first, which puts the shared globalTimeSpeed back to 1, and Figure then places a
 * loaded skeleton on its canvas. Time moves only through bench.Step at 1/60 s a frame, so track
 * times and completions follow from the frame counts.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Tests.Presentation;

public sealed class FigureComponentTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.5f, 1f, 1.5f)]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(2f, 0.5f, 1f)]
    public void The_speed_changer_scales_the_figure_by_the_game_speed(float own, float speed, float timeScale)
    {
        using var bench = new ComponentBench();
        var figure = Figure(bench, "card");
        figure.GameObject.AddComponent<FigureSpeedChanger>(f => f.orignalSpeed = own);
        GlobalDatas.globalTimeSpeed.Value = speed;
        Assert.Equal(timeScale, figure.State.TimeScale, 4);
    }

    [Fact]
    public void A_figure_made_while_the_game_is_frozen_plays_on_until_the_speed_changes_and_freezes_at_0()
    {
        using var bench = new ComponentBench();
        GlobalDatas.globalTimeSpeed.Value = 0f;
        var figure = Figure(bench, "card");
        var changer = figure.GameObject.AddComponent<FigureSpeedChanger>();
        var entry = figure.State.SetAnimation(0, "card_o", loop: true);
        bench.Step(10);
        // Ten frames are about 0.167 s, so a track time over 0.1 shows the figure running although
        // the speed was already 0 when the changer was added.
        Assert.True(entry.TrackTime > 0.1f);

        // The value is already 0, yet writing it again freezes the figure: the changer reacts to
        // the assignment, not to a difference.
        GlobalDatas.globalTimeSpeed.Value = 0f;
        var held = entry.TrackTime;
        bench.Step(10);
        Assert.Equal(held, entry.TrackTime);

        // Gone with its object, it no longer follows the speed.
        figure.GameObject.Destroy();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        Assert.Equal(0f, figure.State.TimeScale);
        Assert.True(changer.IsDestroyed);
    }

    [Fact]
    public void The_enable_starter_replays_from_the_start_on_each_showing_and_reports_complete_each_time()
    {
        using var bench = new ComponentBench();
        var figure = Figure(bench, "card");
        var starter = figure.GameObject.AddComponent<FigureEnableStarter>(f => f.enableAnim = "card_1");
        var completes = 0;
        starter.onComplete.AddListener(() => completes++);
        // The animation is already current here because enableAnim was set in the AddComponent
        // callback, before the component was enabled.
        Assert.Equal("card_1", figure.State.GetCurrent(0)!.AnimationName);

        // 70 frames are about 1.17 s, long enough for one pass of card_1 to complete and too short
        // for a second completion.
        bench.Step(70);
        Assert.Equal(1, completes);

        figure.GameObject.SetActive(false);
        figure.GameObject.SetActive(true);
        Assert.Equal(0f, figure.State.GetCurrent(0)!.TrackTime);
        bench.Step(70);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void An_effect_never_played_stays_invisible_and_stays_visible_once_played()
    {
        using var bench = new ComponentBench();
        var figure = Figure(bench, "levelup");
        var effect = figure.GameObject.AddComponent<SimpleFigureEffect>(f => f.animName = "Level_Up2");
        bench.Step(5);
        // The effect hides itself through the colour's alpha while its object stays active, so
        // PlayEffect only has to bring the alpha back to 1.
        Assert.Equal(0f, figure.Color.A);

        effect.PlayEffect();
        Assert.Equal(1f, figure.Color.A);
        Assert.Equal("Level_Up2", figure.State.GetCurrent(0)!.AnimationName);
        bench.Step(120);
        Assert.Equal(1f, figure.Color.A);
    }

    private static SkeletonGraphic Figure(ComponentBench bench, string skeleton)
    {
        var go = bench.Element("Figure");
        var sg = go.AddComponent<SkeletonGraphic>();
        Assert.True(sg.SetSkeleton(skeleton));
        return sg;
    }
}
