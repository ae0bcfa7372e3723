namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>Two-operator frequency modulation: a sine modulator bending the carrier's phase.</summary>
public sealed class ScoreFm
{
    /// <summary>Modulator frequency as a multiple of the note's frequency.</summary>
    public double Ratio { get; set; } = 2;

    /// <summary>Modulation index at the note start (in radians of phase deviation).</summary>
    public double Index { get; set; } = 1;

    /// <summary>Index reached in the long run; the index moves from <see cref="Index"/> towards it.</summary>
    public double IndexEnd { get; set; }

    /// <summary>Seconds for the index to move two thirds of the way to <see cref="IndexEnd"/>.</summary>
    public double IndexTime { get; set; } = 0.3;
}
