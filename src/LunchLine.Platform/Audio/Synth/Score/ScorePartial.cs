namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>One sine partial of an additive instrument; inharmonic ratios make bells.</summary>
public sealed class ScorePartial
{
    /// <summary>Frequency as a multiple of the note's frequency.</summary>
    public double Ratio { get; set; } = 1;

    /// <summary>Linear gain of this partial.</summary>
    public double Gain { get; set; } = 1;

    /// <summary>Seconds to fade by 60 dB; 0 keeps the partial steady (the envelope alone shapes it).</summary>
    public double Decay { get; set; }

    /// <summary>Offset in Hz, for the slow beating of a real bell's paired partials.</summary>
    public double Detune { get; set; }
}
