using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>
/// Shows and hides the skeleton picture of an effect. The picture sleeps (disabled, so it is neither
/// posed nor drawn) until the effect plays and, when asked, again as soon as the animation it waits
/// for completes. The effects keep their own fields for the picture and its state; this only spares
/// each of them the same waking, sleeping and completion bookkeeping.
/// </summary>
public abstract class SkeletonEffect : Component
{
    private SkeletonGraphic? _sleeper;
    private Func<TrackEntry, bool>? _sleepsAfter;

    /// <summary>
    /// Puts <paramref name="picture"/>, or the effect's own picture when none is given, to sleep and
    /// returns it (null without one). <paramref name="transparent"/> also tints it white with alpha 0.
    /// With <paramref name="sleepsAfter"/>, the picture falls asleep again whenever an entry for which
    /// it holds completes; the notice is removed when the effect is destroyed.
    /// </summary>
    protected SkeletonGraphic? PutToSleep(SkeletonGraphic? picture, bool transparent, Func<TrackEntry, bool>? sleepsAfter = null)
    {
        picture ??= GetComponent<SkeletonGraphic>();
        if (picture is null)
            return null;
        if (transparent)
            picture.Color = Color.White.WithAlpha(0f);
        picture.Enabled = false;
        if (sleepsAfter is not null)
        {
            _sleeper = picture;
            _sleepsAfter = sleepsAfter;
            picture.State.Complete += OnPictureComplete;
        }
        return picture;
    }

    /// <summary>Wakes the picture before it plays; <paramref name="opaque"/> also tints it opaque white.</summary>
    protected static void Wake(SkeletonGraphic? picture, bool opaque = true)
    {
        if (picture is null)
            return;
        picture.Enabled = true;
        if (opaque)
            picture.Color = Color.White;
    }

    /// <summary>Called as the picture falls asleep after <paramref name="entry"/>, before it is disabled.</summary>
    protected virtual void OnFallingAsleep(TrackEntry entry) { }

    protected override void OnDestroy()
    {
        if (_sleeper is not null)
            _sleeper.State.Complete -= OnPictureComplete;
    }

    private void OnPictureComplete(TrackEntry entry)
    {
        if (_sleeper is null || !_sleepsAfter!(entry))
            return;
        OnFallingAsleep(entry);
        _sleeper.Enabled = false;
    }
}
