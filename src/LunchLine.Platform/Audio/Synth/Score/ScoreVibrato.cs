namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>A periodic pitch wobble of every note.</summary>
public sealed class ScoreVibrato
{
    /// <summary>Wobbles per second.</summary>
    public double Rate { get; set; } = 5.5;

    /// <summary>Depth in cents either way.</summary>
    public double Depth { get; set; } = 15;

    /// <summary>Seconds after the note start before the vibrato fades in (over the same time again).</summary>
    public double Delay { get; set; } = 0.2;
}
