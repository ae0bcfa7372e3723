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

    /// <summary>Raised whenever the mark plays (the scene shows the "−2s" note beside it).</summary>
    public event Action? Played;

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        state = sg?.State;
        state?.SetAnimation(0, blankAnimName, false);
    }

    public void PlayEffect()
    {
        state?.SetAnimation(0, effectAnimName, false);
        Played?.Invoke();
    }
}
