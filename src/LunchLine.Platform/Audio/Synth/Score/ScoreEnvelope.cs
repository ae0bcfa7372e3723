namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>Attack, decay, sustain, release. Times in seconds, sustain as a level 0..1.</summary>
public sealed class ScoreEnvelope
{
    public double Attack { get; set; } = 0.005;

    public double Decay { get; set; } = 0.1;

    public double Sustain { get; set; } = 0.7;

    public double Release { get; set; } = 0.08;
}
