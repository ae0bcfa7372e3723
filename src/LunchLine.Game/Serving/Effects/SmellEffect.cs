using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The smell cloud that runs through stop-time mode.</summary>
public sealed class SmellEffect : Component
{
    public string start = "start";
    public string loop = "loop";
    public string end = "end";
    public SkeletonGraphic? ladleSG;
    public AnimationState? figureAnimationState;

    protected override void OnStart()
    {
        ladleSG ??= GetComponent<SkeletonGraphic>();
        figureAnimationState = ladleSG?.State;
        MainGame.OnModeTrigger += OnModeTrigger;
        MainGame.OnStopMode += OnStopMode;
    }

    private void OnModeTrigger(MainGame.Mode mode)
    {
        if (mode != MainGame.Mode.stopTime)
            return;
        Wake();
        figureAnimationState?.SetAnimation(0, start, false);
        figureAnimationState?.AddAnimation(0, loop, true, 0f);
    }

    private void OnStopMode(MainGame.Mode mode)
    {
        if (mode == MainGame.Mode.stopTime)
            figureAnimationState?.SetAnimation(0, end, false);
    }

    /// <summary>The scene keeps the cut-in asleep and invisible until its mode starts.</summary>
    private void Wake()
    {
        if (ladleSG is null)
            return;
        ladleSG.Enabled = true;
        ladleSG.Color = LunchLine.Platform.Rendering.Color.White;
    }
}
