namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>A pitch offset at the note start that glides back to the note: a blip, a drop, a scoop.</summary>
public sealed class ScorePitch
{
    /// <summary>Offset in semitones at the start of the note (positive falls onto the note, negative rises).</summary>
    public double From { get; set; }

    /// <summary>Seconds for the offset to shrink to a third (exponential glide).</summary>
    public double Time { get; set; } = 0.05;
}
