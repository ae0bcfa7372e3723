using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The cut-in of Bal when stop-time mode starts; it has no end.</summary>
public sealed class balCut : SkeletonEffect
{
    public string start = "start";
    public SkeletonGraphic? ladleSG;
    public AnimationState? figureAnimationState;

    // The scene keeps the cut-in asleep and invisible until its mode starts.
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
        Wake(ladleSG);
        figureAnimationState?.SetAnimation(0, start, false);
    }
}
