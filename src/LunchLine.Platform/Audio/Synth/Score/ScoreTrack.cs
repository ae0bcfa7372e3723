namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>
/// A line of notes played on one instrument. Notes come from <see cref="Notes"/>, from the compact
/// <see cref="Sequence"/> text, or both; the whole line can repeat.
/// </summary>
public sealed class ScoreTrack
{
    /// <summary>Name of an instrument of the score.</summary>
    public string Instrument { get; set; } = "";

    /// <summary>Linear gain of the whole track.</summary>
    public double Gain { get; set; } = 1;

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public double Pan { get; set; }

    /// <summary>Share of the signal sent to the score's echo (0..1).</summary>
    public double Echo { get; set; }

    /// <summary>Share of the signal sent to the score's room (0..1).</summary>
    public double Room { get; set; }

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }

    /// <summary>Beat at which the line begins.</summary>
    public double Start { get; set; }

    /// <summary>How many times the line plays, back to back.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>Beats between repeats; defaults to the length of the sequence.</summary>
    public double? Every { get; set; }

    /// <summary>Share of each note's length that is held before its release (0..1], for staccato lines.</summary>
    public double Gate { get; set; } = 1;

    /// <summary>Beats every note keeps sounding past its length, so that arpeggios and mallets ring on.</summary>
    public double Hold { get; set; }

    /// <summary>Notes given one by one (besides or instead of the sequence text).</summary>
    public List<ScoreNote> Notes { get; set; } = [];

    /// <summary>
    /// Notes one after another: "C5/1 E5 G5/0.5 -/0.5 C4+E4+G4/2@0.6 C5>G5/1". A token is a pitch (or
    /// "-" for a rest, or pitches joined by "+" for a chord), then "/length" in beats and "@velocity"
    /// (both kept from the previous token when left out; at first 1 beat and 0.8) and ">note" for a
    /// glide. "|" bar lines are ignored.
    /// </summary>
    public string? Sequence { get; set; }
}
