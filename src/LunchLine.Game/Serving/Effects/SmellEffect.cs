/*
 * Plays a skeleton figure's start animation and then its loop when stop-time mode triggers, and
 * its end animation when that mode stops; OnStart must first resolve the animation state both
 * handlers use.
 */
using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The smell cloud that runs through stop-time mode.</summary>
public sealed class SmellEffect : SkeletonEffect
{
    public string start = "start";
    public string loop = "loop";
    public string end = "end";
    public SkeletonGraphic? ladleSG;
    public AnimationState? figureAnimationState;

    // The scene keeps the cloud asleep and invisible until its mode starts.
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
        // Enables the picture and makes it opaque again; a disabled one is neither posed nor
        // drawn.
        Wake(ladleSG);
        figureAnimationState?.SetAnimation(0, start, false);
        // Queued behind start on track 0, so it comes after the SetAnimation call.
        figureAnimationState?.AddAnimation(0, loop, true, 0f);
    }

    private void OnStopMode(MainGame.Mode mode)
    {
        if (mode == MainGame.Mode.stopTime)
            figureAnimationState?.SetAnimation(0, end, false);
    }
}
