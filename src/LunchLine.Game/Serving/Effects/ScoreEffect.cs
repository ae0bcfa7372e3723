using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>The score pop-up: invisible until the first judged meal, then it stays opaque.</summary>
public sealed class ScoreEffect : Component
{
    public SkeletonGraphic? sg;
    public AnimationState? state;

    /// <summary>The name of the last pop-up played, or null.</summary>
    public string? LastPlayed { get; private set; }

    protected override void OnCreate()
    {
        sg ??= GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        sg.Color = Color.White.WithAlpha(0f);
        state = sg.State;
        // The pop-ups end transparent: between them the figure sleeps instead of being posed every frame.
        state.Complete += Sleep;
        sg.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (state is not null)
            state.Complete -= Sleep;
    }

    private void Sleep(TrackEntry entry)
    {
        if (sg is not null && entry.AnimationName == LastPlayed)
            sg.Enabled = false;
    }

    /// <summary>Plays the pop-up animation named <paramref name="score"/> ("1" to "4", "5" for a perfect meal).</summary>
    public void PlayScore(string score)
    {
        LastPlayed = score;
        if (sg is null)
            return;
        sg.Enabled = true;
        sg.Color = Color.White;
        state?.SetAnimation(0, score, false);
    }
}
