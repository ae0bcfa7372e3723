/*
 * Drives three one-shot effects through one shared check in the real scene. Each case resolves to
 * a component, a way to play it and an animation name; the check then watches the SkeletonGraphic
 * on that component's object, whose Enabled flag stands for awake or asleep.
 */
using System.Reflection;
using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Tests.Serving;

/// <summary>The one-shot effects cost nothing between plays: their pictures sleep until played and after.</summary>
public class EffectSleepTests
{
    private static void RaiseCombo()
    {
        // An event can be raised only from inside its declaring class, so this fetches the private
        // field behind it by the event's name. With no subscriber the field is null and nothing
        // plays.
        var field = typeof(MainGame).GetField(nameof(MainGame.OnCombo), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((Action?)field.GetValue(null))?.Invoke();
    }

    public static TheoryData<string> Effects => new() { nameof(ReadyGo), nameof(ScoreEffect), nameof(ComboEffect) };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_sleeps_until_played_wakes_for_its_animation_and_sleeps_again_after_it(string effect)
    {
        using var bench = new GameBench();
        var ready = bench.Engine.FindObjectOfType<ReadyGo>()!;
        var score = bench.Game.scoreEffect!;
        (Component component, Action play, string animation) = effect switch
        {
            nameof(ReadyGo) => ((Component)ready, (Action)ready.PlayEffect, "readygo"),
            nameof(ScoreEffect) => (score, () => score.PlayScore("5"), "5"),
            _ => (bench.Engine.FindObjectOfType<ComboEffect>()!, RaiseCombo, "combo"),
        };
        var figure = component.GameObject.GetComponent<SkeletonGraphic>()!;
        Assert.False(figure.Enabled);
        bench.StartPlaying();
        // Starting the game may itself wake a figure, so the rounds begin only once it is asleep.
        bench.RunUntil(() => !figure.Enabled, 5f);

        // The second round shows that an effect which has gone back to sleep can be woken again,
        // at full opacity.
        for (var round = 0; round < 2; round++)
        {
            play();
            Assert.True(figure.Enabled);
            Assert.Equal(1f, figure.Color.A);
            Assert.Equal(animation, figure.State.GetCurrent(0)!.AnimationName);
            bench.Step(10);
            Assert.True(figure.Enabled);
            bench.RunUntil(() => !figure.Enabled, 5f);
        }
    }
}
