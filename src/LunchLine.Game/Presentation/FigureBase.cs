using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>A component on an animated figure: finds the figure on its own object at creation.</summary>
public abstract class FigureBase : Component
{
    protected SkeletonGraphic? sg;
    protected AnimationState? state;

    public SkeletonGraphic? Figure => sg;

    protected override void OnCreate()
    {
        sg = GetComponent<SkeletonGraphic>();
        state = sg?.State;
    }
}
