namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>
/// A filter after the oscillator. "lowpass", "highpass" and "bandpass" are resonant (state-variable);
/// "lowpass1" and "highpass1" are gentle one-pole filters without resonance.
/// </summary>
public sealed class ScoreFilter
{
    /// <summary>"lowpass", "highpass" or "bandpass".</summary>
    public string Type { get; set; } = "lowpass";

    /// <summary>Cut-off in Hz at the start of the note.</summary>
    public double Cutoff { get; set; } = 2000;

    /// <summary>Cut-off in Hz reached after <see cref="SweepTime"/>; null keeps the cut-off fixed.</summary>
    public double? SweepTo { get; set; }

    /// <summary>Seconds the sweep takes (exponential in frequency).</summary>
    public double SweepTime { get; set; } = 0.2;

    /// <summary>0 (none) to about 0.95 (ringing).</summary>
    public double Resonance { get; set; }

    /// <summary>How far the cut-off follows the note's pitch: 0 fixed, 1 moves with it, relative to middle C.</summary>
    public double KeyTrack { get; set; }
}
