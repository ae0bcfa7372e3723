using System.Text.Json;

namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>One note of a track, timed in beats from the track's start.</summary>
public sealed class ScoreNote
{
    /// <summary>A note name ("C5", "F#3", "Bb4") or a MIDI number (60 is middle C, "C4").</summary>
    public JsonElement Note { get; set; }

    /// <summary>Beat at which the note begins, from the track's start.</summary>
    public double Start { get; set; }

    /// <summary>Length in beats.</summary>
    public double Length { get; set; } = 1;

    /// <summary>0..1, scales the note's level.</summary>
    public double Velocity { get; set; } = 0.8;

    /// <summary>A note to glide to over the note's length, like <see cref="Note"/>; absent for none.</summary>
    public JsonElement Slide { get; set; }
}
