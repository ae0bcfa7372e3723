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
        if (mode == MainGame.Mode.stopTime)
            figureAnimationState?.SetAnimation(0, start, false);
    }
}
