namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>Attack, decay, sustain, release. Times in seconds, sustain as a level 0..1.</summary>
public sealed class ScoreEnvelope
{
    /// <summary>Seconds to reach full level.</summary>
    public double Attack { get; set; } = 0.005;

    /// <summary>Seconds to fall to the sustain level.</summary>
    public double Decay { get; set; } = 0.1;

    /// <summary>Level held while the note sounds, 0..1.</summary>
    public double Sustain { get; set; } = 0.7;

    /// <summary>Seconds to fall silent after the note ends.</summary>
    public double Release { get; set; } = 0.08;
}
