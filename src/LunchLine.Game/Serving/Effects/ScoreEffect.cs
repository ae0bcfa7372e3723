using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The score pop-up: invisible until the first judged meal, then it stays opaque.</summary>
public sealed class ScoreEffect : SkeletonEffect
{
    public SkeletonGraphic? sg;
    public AnimationState? state;

    /// <summary>The name of the last pop-up played, or null.</summary>
    public string? LastPlayed { get; private set; }

    // The pop-ups end transparent: between them the figure sleeps instead of being posed every frame.
    protected override void OnCreate()
    {
        sg = PutToSleep(sg, transparent: true, sleepsAfter: entry => entry.AnimationName == LastPlayed);
        state = sg?.State;
    }

    /// <summary>Plays the pop-up animation named <paramref name="score"/> ("1" to "4", "5" for a perfect meal).</summary>
    public void PlayScore(string score)
    {
        LastPlayed = score;
        Wake(sg);
        state?.SetAnimation(0, score, false);
    }
}
