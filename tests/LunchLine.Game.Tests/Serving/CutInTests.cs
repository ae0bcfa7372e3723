using System.Reflection;
using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Tests.Serving;

/// <summary>The special characters' cut-ins follow their own mode only.</summary>
public class CutInTests
{
    /// <summary>
    /// No pupil starts a mode in this game, so the test raises the controller's mode event itself, as a hand-over
    /// of a perfect meal would.
    /// </summary>
    private static void RaiseModeTrigger(MainGame.Mode mode)
    {
        var field = typeof(MainGame).GetField(nameof(MainGame.OnModeTrigger), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((Action<MainGame.Mode>?)field.GetValue(null))?.Invoke(mode);
    }

    public static TheoryData<string, MainGame.Mode, string?> Triggers => new()
    {
        { nameof(GuguCut), MainGame.Mode.fever, "start" },
        { nameof(GuguCut), MainGame.Mode.stopTime, null },
        { nameof(balCut), MainGame.Mode.stopTime, "start" },
        { nameof(balCut), MainGame.Mode.fever, null },
        { nameof(SmellEffect), MainGame.Mode.stopTime, "start" },
        { nameof(SmellEffect), MainGame.Mode.fever, null },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_mode_start_plays_only_the_cut_in_of_that_mode(string cutIn, MainGame.Mode mode, string? played)
    {
        using var bench = new GameBench();
        bench.Step();
        Component component = cutIn switch
        {
            nameof(GuguCut) => bench.Engine.FindObjectOfType<GuguCut>()!,
            nameof(balCut) => bench.Engine.FindObjectOfType<balCut>()!,
            _ => bench.Engine.FindObjectOfType<SmellEffect>()!,
        };
        var figure = component.GameObject.GetComponent<SkeletonGraphic>()!;

        RaiseModeTrigger(mode);

        Assert.Equal(played, figure.State.GetCurrent(0)?.AnimationName);
        Assert.Equal(played is not null, figure.Enabled);
    }
}
