using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The cut-in of Gugu through fever mode, with its hand.</summary>
public sealed class GuguCut : SkeletonEffect
{
    public string start = "start";
    public string loop = "loop";
    public string end = "end";
    public SkeletonGraphic? handSG;

    public SkeletonGraphic? ladleSG;
    public AnimationState? figureAnimationState;
    public AnimationState? handAnimState;

    // Subscribed for the scene's life; the controller clears its events when the scene goes.
    // The scene keeps the cut-in asleep and invisible until its mode starts.
    protected override void OnStart()
    {
        ladleSG ??= GetComponent<SkeletonGraphic>();
        figureAnimationState = ladleSG?.State;
        handAnimState = handSG?.State;
        MainGame.OnModeTrigger += OnModeTrigger;
        MainGame.OnStopMode += OnStopMode;
        MainGame.OnTimeOver += OnTimeOver;
    }

    private void OnModeTrigger(MainGame.Mode mode)
    {
        if (mode != MainGame.Mode.fever)
            return;
        Wake(ladleSG);
        figureAnimationState?.SetAnimation(0, start, false);
        figureAnimationState?.AddAnimation(0, loop, true, 0f);
        handAnimState?.SetAnimation(0, "animation", true);
    }

    private void OnStopMode(MainGame.Mode mode)
    {
        if (mode != MainGame.Mode.fever)
            return;
        figureAnimationState?.SetAnimation(0, end, false);
        handAnimState?.SetAnimation(0, "animation2", false);
    }

    private void OnTimeOver(int currentScore, int perfectScore, MainGame.Mode mode) => OnStopMode(mode);
}
