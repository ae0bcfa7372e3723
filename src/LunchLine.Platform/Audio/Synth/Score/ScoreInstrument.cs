namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>How a note sounds: a waveform (or partials, or FM), its envelope, filter and pitch movement.</summary>
public sealed class ScoreInstrument
{
    /// <summary>"sine", "triangle", "saw", "square", "pulse" (with <see cref="Duty"/>) or "noise".</summary>
    public string Wave { get; set; } = "sine";

    /// <summary>High share of a pulse wave's cycle (0.05..0.95); "square" is 0.5.</summary>
    public double Duty { get; set; } = 0.5;

    /// <summary>Share of white noise mixed into the oscillator (0..1), for breath and grit.</summary>
    public double Noise { get; set; }

    /// <summary>Number of detuned copies of the oscillator (1..4) for a wider sound.</summary>
    public int Voices { get; set; } = 1;

    /// <summary>Total spread in cents between the lowest and highest copy.</summary>
    public double Detune { get; set; } = 10;

    /// <summary>Level of the instrument before track gain and velocity.</summary>
    public double Gain { get; set; } = 1;

    /// <summary>The loudness shape of each note.</summary>
    public ScoreEnvelope Envelope { get; set; } = new();

    /// <summary>An optional filter over the voice.</summary>
    public ScoreFilter? Filter { get; set; }

    /// <summary>An optional pitch sweep at the start of each note.</summary>
    public ScorePitch? Pitch { get; set; }

    /// <summary>An optional vibrato.</summary>
    public ScoreVibrato? Vibrato { get; set; }

    /// <summary>When given, the note is the sum of these sine partials instead of <see cref="Wave"/>.</summary>
    public List<ScorePartial>? Partials { get; set; }

    /// <summary>When given, the note is a frequency-modulated sine instead of <see cref="Wave"/>.</summary>
    public ScoreFm? Fm { get; set; }
}
