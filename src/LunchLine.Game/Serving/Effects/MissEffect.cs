using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The miss mark beside a part on the plate.</summary>
public sealed class MissEffect : Component
{
    public string effectAnimName = "miss";
    public string blankAnimName = "blank";

    public SkeletonGraphic? sg;
    public AnimationState? state;

    /// <summary>When set, the skeleton is loaded at the first miss instead of with every new plate.</summary>
    public string? skeletonName;

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        state = sg?.State;
        if (skeletonName is null)
            state?.SetAnimation(0, blankAnimName, false);
        if (state is not null)
            state.Complete += OnComplete;
        // A blank mark draws nothing: its skeleton sleeps until a miss, which saves a pose per plate and frame.
        if (sg is not null)
            sg.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (state is not null)
            state.Complete -= OnComplete;
    }

    public void PlayEffect()
    {
        if (sg is not null && skeletonName is not null)
        {
            sg.SetSkeleton(skeletonName);
            skeletonName = null;
        }
        if (sg is not null)
            sg.Enabled = true;
        state?.SetAnimation(0, effectAnimName, false);
    }

    private void OnComplete(TrackEntry entry)
    {
        if (entry.AnimationName != effectAnimName || sg is null)
            return;
        state!.SetAnimation(0, blankAnimName, false);
        sg.Enabled = false;
    }
}
