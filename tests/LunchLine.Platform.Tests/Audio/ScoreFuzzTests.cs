/*
 * Damages working scores at random and renders the result, accepting either a clean clip or a
 * SoundScoreException. Scores lists the inputs: the built-in EveryField text and three score files
 * from the content folder, each with a number of rounds. A round makes one change to the undamaged
 * text, so damage never adds up from round to round. The random seed depends only on the cue name
 * and text length, so a failing run repeats until the score changes.
 */
using System.Text.RegularExpressions;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;

namespace LunchLine.Platform.Tests.Audio;

/// <summary>
/// Damaged copies of scores (one number or one character changed) must either
/// render a sound clip or be refused with a score error: never crash deep inside, never hang, never NaN.
/// </summary>
public sealed partial class ScoreFuzzTests
{
    /// <summary>
    /// Values put in place of a number: negative, zero, huge, tiny, out of range for many fields,
    /// and of the wrong JSON type.
    /// </summary>
    private static readonly string[] Replacements = ["-1", "0", "1e9", "1e-9", "127.5", "\"x\"", "null", "[]"];

    /// <summary>
    /// Finds digits anywhere in the text, inside strings too, so note names are hit as well: "C6"
    /// can become "C-1" or "Cnull", and a quoted replacement there breaks the JSON itself.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?(e-?\d+)?")]
    private static partial Regex Number();

    /// <summary>A short score that uses every field, so that every field gets damaged somewhere.</summary>
    private const string EveryField = """
        {
          "tempo": 240, "length": 2, "peak": 0.8, "gain": 1,
          "echo": { "delay": 0.5, "feedback": 0.3, "damping": 3000 },
          "room": { "size": 0.3, "damping": 0.5 },
          "instruments": {
            "bell": { "partials": [ { "ratio": 1, "gain": 1, "decay": 0.3, "detune": 1 }, { "ratio": 2.7, "gain": 0.4, "decay": 0.1 } ],
                      "envelope": { "attack": 0.001, "decay": 0, "sustain": 1, "release": 0.05 } },
            "fm": { "fm": { "ratio": 3.5, "index": 2, "indexEnd": 0.1, "indexTime": 0.05 }, "gain": 0.5,
                    "envelope": { "attack": 0.002, "decay": 0.1, "sustain": 0.2, "release": 0.05 } },
            "lead": { "wave": "pulse", "duty": 0.3, "noise": 0.1, "voices": 2, "detune": 12, "gain": 0.6,
                      "envelope": { "attack": 0.01, "decay": 0.05, "sustain": 0.6, "release": 0.05 },
                      "filter": { "type": "lowpass", "cutoff": 2000, "sweepTo": 500, "sweepTime": 0.1, "resonance": 0.5, "keyTrack": 0.5 },
                      "pitch": { "from": -5, "time": 0.02 },
                      "vibrato": { "rate": 6, "depth": 20, "delay": 0.05 } }
          },
          "tracks": [
            { "instrument": "bell", "gain": 0.8, "pan": -0.5, "echo": 0.3, "room": 0.3, "transpose": 2, "start": 0.5,
              "notes": [ { "note": "C6", "start": 0, "length": 0.5, "velocity": 0.9, "slide": 86 } ] },
            { "instrument": "fm", "repeat": 2, "every": 1, "gate": 0.8, "hold": 0.25, "sequence": "C5/0.25@0.7 E5+G5 -/0.25 A4>C5/0.25" },
            { "instrument": "lead", "sequence": "G4/0.5 | B4/0.25 D5" }
          ],
          "drums": [
            { "kit": "kick", "pattern": "X.x.", "steps": 2, "start": 0, "repeat": 1, "gain": 0.7, "pan": 0, "echo": 0.1, "room": 0.1, "tune": 1.1, "decay": 0.5, "swing": 0.2 },
            { "kit": "hat", "pattern": "xoxo", "steps": 4, "decay": 0.5 }
          ]
        }
        """;

    /// <summary>
    /// EveryField gets the most rounds because it has the most places to damage.
    /// </summary>
    public static TheoryData<string, int> Scores => new()
    {
        { "EveryField", 300 },
        { "UpBtn", 60 },
        { "ServeSauce", 60 },
        { "Last10Time", 60 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_damaged_score_renders_or_is_refused_with_a_score_error(string cue, int rounds)
    {
        var text = cue == "EveryField" ? EveryField : File.ReadAllText(Path.Combine(ContentRoot.Find(), SoundBank.FolderName, cue + ".json"));
        // Guards against an empty test: if the starting score were refused, each damaged copy
        // could be refused for the same reason and the rounds would prove nothing.
        Assert.True(Synthesizer.Render(text, cue).Samples.Length > 0, "the undamaged score must render");
        var numbers = Number().Matches(text);
        // A fixed seed makes the rounds the same on each run.
        var random = new Random(cue.Length * 7919 + text.Length);
        for (var round = 0; round < rounds; round++)
        {
            string damaged;
            // Every fourth round removes one character, mostly testing the parser; the other three
            // swap a number, mostly testing the value checks. 300 rounds give 75 and 225.
            if (round % 4 == 3)
            {
                var at = random.Next(text.Length);
                damaged = text.Remove(at, 1);
            }
            else
            {
                var number = numbers[random.Next(numbers.Count)];
                // Cuts by position in the original text, which is why the matches can be found
                // once before the loop: "tempo": 240 may become "tempo": [].
                damaged = text[..number.Index] + Replacements[random.Next(Replacements.Length)] + text[(number.Index + number.Length)..];
            }

            try
            {
                var clip = Synthesizer.Render(damaged, cue, cue + ".json");
                // The bound is strict, so a sample of exactly 1 fails too, as does infinity. NaN
                // needs its own check because comparisons with it are false.
                Assert.DoesNotContain(clip.Samples, s => float.IsNaN(s) || MathF.Abs(s) >= 1f);
            }
            catch (SoundScoreException error)
            {
                // Only score errors are caught; any other exception leaves the loop and fails the
                // test.
                Assert.StartsWith(cue + ".json: ", error.Message);
            }
        }
    }
}
