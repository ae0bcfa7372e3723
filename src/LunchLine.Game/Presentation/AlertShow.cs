/*
 * Switches a set of figures on together, plays one animation on each, and switches each off when
 * its own animation completes, through one handler shared by all their animation states.
 */
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>The magic-ladle alert's pictures: asleep until the alert, each plays its "show" once and sleeps again.</summary>
public sealed class AlertShow : Component
{
    public const string ShowAnimation = "show";

    public SkeletonGraphic[] figures = [];

    protected override void OnCreate()
    {
        foreach (var figure in figures)
        {
            figure.Enabled = false;
            figure.State.Complete += Sleep;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var figure in figures)
            figure.State.Complete -= Sleep;
    }

    public void Play()
    {
        foreach (var figure in figures)
        {
            figure.Enabled = true;
            figure.State.SetAnimation(0, ShowAnimation, false);
        }
    }

    private void Sleep(TrackEntry entry)
    {
        foreach (var figure in figures)
        {
            // The handler hears every figure, so the entry tells which one finished; a figure
            // already playing a newer entry stays on.
            if (figure.State.GetCurrent(0) == entry)
                figure.Enabled = false;
        }
    }
}
