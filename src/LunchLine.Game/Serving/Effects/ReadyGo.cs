using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>The ready-go banner; invisible until played, and asleep again once its animation is over.</summary>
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
        state.Complete += OnComplete;
        sg.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (state is not null)
            state.Complete -= OnComplete;
    }

    public void PlayEffect()
    {
        if (sg is null)
            return;
        sg.Enabled = true;
        sg.Color = Color.White;
        state?.SetAnimation(0, animationName, false);
    }

    private void OnComplete(TrackEntry entry)
    {
        if (entry.AnimationName == animationName && sg is not null)
            sg.Enabled = false;
    }
}
