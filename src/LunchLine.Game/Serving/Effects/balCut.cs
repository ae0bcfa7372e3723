using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The cut-in of Bal when stop-time mode starts; it has no end.</summary>
public sealed class balCut : Component
{
    public string start = "start";
    public SkeletonGraphic? ladleSG;
    public AnimationState? figureAnimationState;

    protected override void OnStart()
    {
        ladleSG ??= GetComponent<SkeletonGraphic>();
        figureAnimationState = ladleSG?.State;
        MainGame.OnModeTrigger += OnModeTrigger;
    }

    private void OnModeTrigger(MainGame.Mode mode)
    {
        if (mode != MainGame.Mode.stopTime)
            return;
        Wake();
        figureAnimationState?.SetAnimation(0, start, false);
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
