namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>A stereo echo bouncing between left and right.</summary>
public sealed class ScoreEcho
{
    /// <summary>Time between repeats, in beats.</summary>
    public double Delay { get; set; } = 0.75;

    /// <summary>Level of each repeat relative to the one before (0..0.95).</summary>
    public double Feedback { get; set; } = 0.35;

    /// <summary>Cut-off in Hz of the low-pass in the feedback path, so repeats grow darker.</summary>
    public double Damping { get; set; } = 4000;
}
