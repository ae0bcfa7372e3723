/*
 * Plays one looping animation at a time on track 0 of the pupil's skeleton, starting with idle, so
 * each call replaces the one before.
 */
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>A pupil's animated figure (one skin).</summary>
public sealed class CharacterFigure : Component
{
    public string idleAnimationName = "idle";
    public string orderAnimationName = "order";
    public string angryAnimationName = "angry";
    public string exitOkAnim = "exit_ok";
    public string exitFailAnim = "exit_fail";

    public SkeletonGraphic? sg;
    public AnimationState? state;

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        // With no skeleton on the object, state stays null and the animation methods do nothing
        // instead of throwing.
        if (sg is null)
            return;
        state = sg.State;
        state.SetAnimation(0, idleAnimationName, true);
    }

    /// <summary>The figure as it is made: its idle animation from the start, looping.</summary>
    public void Idle() => state?.SetAnimation(0, idleAnimationName, true);

    public void AngryAnimation() => state?.SetAnimation(0, angryAnimationName, true);

    /// <summary>
    /// Loops like the others, so it keeps playing until another animation is set on the track.
    /// </summary>
    public void ExitOKAnimation() => state?.SetAnimation(0, exitOkAnim, true);

    public void ExitFailAnimtion() => state?.SetAnimation(0, exitFailAnim, true);
}
