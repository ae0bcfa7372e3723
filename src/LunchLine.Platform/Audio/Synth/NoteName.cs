using System.Globalization;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>Note names and MIDI numbers: "C4" is middle C (MIDI 60) and "A4" is 440 Hz (MIDI 69).</summary>
public static class NoteName
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Reads "C5", "F#3", "Bb4", "C#-1"; null when the text is not a note name.</summary>
    public static int? TryParseMidi(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G') return null;
        var semitone = LetterSemitones[letter - 'A'];
        var i = 1;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
            return null;
        var midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127 ? midi : null;
    }

    /// <summary>Frequency in Hz of a (possibly fractional) MIDI note number.</summary>
    public static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
