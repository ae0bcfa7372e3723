using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The miss mark beside a part on the plate.</summary>
public sealed class MissEffect : SkeletonEffect
{
    public string effectAnimName = "miss";
    public string blankAnimName = "blank";

    public SkeletonGraphic? sg;
    public AnimationState? state;

    /// <summary>When set, the skeleton is loaded at the first miss instead of with every new plate.</summary>
    public string? skeletonName;

    // A blank mark draws nothing: its skeleton sleeps until a miss, which saves a pose per plate and frame.
    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        state = sg?.State;
        if (skeletonName is null)
            state?.SetAnimation(0, blankAnimName, false);
        PutToSleep(sg, transparent: false, sleepsAfter: entry => entry.AnimationName == effectAnimName);
    }

    public void PlayEffect()
    {
        if (sg is not null && skeletonName is not null)
        {
            sg.SetSkeleton(skeletonName);
            skeletonName = null;
        }
        Wake(sg, opaque: false);
        state?.SetAnimation(0, effectAnimName, false);
    }

    /// <summary>Back to a blank, sleeping mark, as a new plate has it.</summary>
    public void Clear()
    {
        state?.SetAnimation(0, blankAnimName, false);
        if (sg is not null)
            sg.Enabled = false;
    }

    protected override void OnFallingAsleep(TrackEntry entry) => state?.SetAnimation(0, blankAnimName, false);
}
