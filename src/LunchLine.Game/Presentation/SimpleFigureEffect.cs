/*
 * Hides a skeleton figure through its colour alone: OnCreate caches the graphic and its state and
 * zeroes the colour, then PlayEffect sets opaque white and plays animName once.
 */
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Presentation;

/// <summary>An effect figure that stays invisible until <see cref="PlayEffect"/>; it stays visible after its animation.</summary>
public sealed class SimpleFigureEffect : Component
{
    public string animName = string.Empty;

    private SkeletonGraphic? sg;
    private AnimationState? state;

    public void PlayEffect()
    {
        // Both are null before OnCreate has run or without a SkeletonGraphic, so the call then
        // does nothing.
        if (sg is null || state is null)
            return;
        sg.Color = new Color(1f, 1f, 1f, 1f);
        state.SetAnimation(0, animName, loop: false);
    }

    protected override void OnCreate()
    {
        sg = GetComponent<SkeletonGraphic>();
        state = sg?.State;
        if (sg is not null)
            sg.Color = new Color(0f, 0f, 0f, 0f);
    }
}
