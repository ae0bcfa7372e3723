using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The ready-go banner; invisible until played, and asleep again once its animation is over.</summary>
public sealed class ReadyGo : SkeletonEffect
{
    public string animationName = "ready_go";
    public SkeletonGraphic? sg;
    public AnimationState? state;

    protected override void OnCreate()
    {
        sg = PutToSleep(sg, transparent: true, sleepsAfter: entry => entry.AnimationName == animationName);
        state = sg?.State;
    }

    public void PlayEffect()
    {
        Wake(sg);
        state?.SetAnimation(0, animationName, false);
    }
}
