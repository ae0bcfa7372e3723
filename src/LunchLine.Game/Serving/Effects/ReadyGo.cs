using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>The ready-go banner; invisible until played.</summary>
public sealed class ReadyGo : Component
{
    public string animationName = "ready_go";
    public SkeletonGraphic? sg;
    public AnimationState? state;

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        sg.Color = Color.White.WithAlpha(0f);
        state = sg.State;
    }

    public void PlayEffect()
    {
        if (sg is null)
            return;
        sg.Color = Color.White;
        state?.SetAnimation(0, animationName, false);
    }
}
