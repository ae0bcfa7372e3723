namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>A step pattern for one piece of the built-in drum kit.</summary>
public sealed class ScoreDrumLine
{
    /// <summary>"kick", "snare", "hat", "openhat", "clap", "shaker" or "block".</summary>
    public string Kit { get; set; } = "";

    /// <summary>One character a step: "X" accent, "x" hit, "o" soft hit, "." or "-" rest; spaces and "|" are ignored.</summary>
    public string Pattern { get; set; } = "";

    /// <summary>Steps per beat (4 makes sixteenth notes).</summary>
    public double Steps { get; set; } = 4;

    /// <summary>Beat at which the first pass begins.</summary>
    public double Start { get; set; }

    /// <summary>How many times the pattern plays.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>Linear gain of every hit.</summary>
    public double Gain { get; set; } = 1;

    /// <summary>Stereo position, -1 left to 1 right.</summary>
    public double Pan { get; set; }

    /// <summary>Share of the line sent to the echo, 0..1.</summary>
    public double Echo { get; set; }

    /// <summary>Share of the signal sent to the score's room (0..1).</summary>
    public double Room { get; set; }

    /// <summary>Pitch multiplier of the piece (1 as built).</summary>
    public double Tune { get; set; } = 1;

    /// <summary>Length multiplier of the piece's decay (1 as built).</summary>
    public double Decay { get; set; } = 1;

    /// <summary>Share of a step (0..0.5) by which every second step comes late, for a shuffled feel.</summary>
    public double Swing { get; set; }
}
