/*
 * Checks that faulty sound scores are refused with a message that leads to the fault. BrokenScores
 * pairs a score with text its error must contain, and the theory passes each pair through
 * Synthesizer.Render. Two further tests go through SoundBank.Load, which reads a whole folder and
 * so must also say which file is broken, or that the folder is missing.
 */
using LunchLine.Platform.Audio.Synth;

namespace LunchLine.Platform.Tests.Audio;

public sealed class ScoreErrorTests
{
    /// <summary>
    /// A valid instrument block to splice into the rows below, so that a row fails for its own
    /// fault and not for lack of an instrument.
    /// </summary>
    private const string Tone = """ "instruments": { "tone": { "wave": "sine" } } """;

    /// <summary>
    /// The rows cover malformed JSON, unknown fields and names, empty or null parts, bad notes and
    /// excessive lengths. Positions in messages differ in base: tracks and notes count from 0,
    /// sequence tokens from 1, so "H4/1" is token 2 of tracks[0].
    /// </summary>
    public static TheoryData<string, string> BrokenScores => new()
    {
        { "{ \"tempo\": 120, ", "not a valid score" },
        { "[1, 2]", "not a valid score" },
        { "null", "no score object" },
        { "{ \"tempo\": 120, \"tempi\": 3, " + Tone + ", \"tracks\": [] }", "tempi" },
        { "{ " + Tone + " }", "no tracks and no drums" },
        { "{ " + Tone + ", \"tracks\": null }", "no tracks and no drums" },
        { "{ " + Tone + ", \"tracks\": [ null ] }", "null entries" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"notes\": [ null ] } ] }", "null entries" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"piano\", \"sequence\": \"C4\" } ] }", "unknown instrument 'piano'" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"sequence\": \"C4/1 H4/1\" } ] }", "tracks[0].sequence token 2 'H4/1'" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"sequence\": \"C4/zero\" } ] }", "length after '/'" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"notes\": [ { \"note\": \"C4\", \"length\": -1 } ] } ] }", "tracks[0].notes[0]" },
        { "{ \"instruments\": { \"x\": { \"wave\": \"kazoo\" } }, \"tracks\": [ { \"instrument\": \"x\", \"sequence\": \"C4\" } ] }", "unknown wave 'kazoo'" },
        { "{ \"loop\": true, " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"sequence\": \"C4\" } ] }", "needs a length" },
        { "{ \"drums\": [ { \"kit\": \"cowbell\", \"pattern\": \"x\" } ] }", "unknown drum 'cowbell'" },
        { "{ \"drums\": [ { \"kit\": \"kick\", \"pattern\": \"x?x\" } ] }", "pattern character '?'" },
        { "{ \"drums\": [ { \"kit\": \"kick\", \"pattern\": \"....\" } ] }", "no hits" },
        { "{ \"drums\": [ { \"kit\": \"kick\", \"pattern\": \"x\", \"repeat\": 2000000000 } ] }", "after two minutes" },
        { "{ " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"sequence\": \"C4/1e12\" } ] }", "after two minutes" },
        { "{ \"loop\": true, \"length\": 100000, " + Tone + ", \"tracks\": [ { \"instrument\": \"tone\", \"sequence\": \"C4\" } ] }", "longer than two minutes" },
    };

    [Theory]
    [MemberData(nameof(BrokenScores))]
    public void A_broken_score_is_reported_with_its_name_and_the_fault(string json, string fault)
    {
        // The third argument is the name that starts the message. The exact exception type is
        // required, so JSON errors must arrive wrapped as score errors.
        var error = Assert.Throws<SoundScoreException>(() => Synthesizer.Render(json, "Cue", "Cue.json"));
        Assert.StartsWith("Cue.json: ", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Loading_a_folder_names_the_broken_file()
    {
        var folder = Directory.CreateTempSubdirectory("sounds");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Good.json"), """{ "drums": [ { "kit": "kick", "pattern": "x" } ] }""");
            File.WriteAllText(Path.Combine(folder.FullName, "Broken.json"), """{ "drums": [ { "kit": "kick", "pattern": 5 } ] }""");
            var error = Assert.Throws<SoundScoreException>(() => SoundBank.Load(folder.FullName));
            Assert.Equal("Broken.json", error.ScoreName);
            Assert.Contains("line 1", error.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_is_reported_by_its_path()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-sounds-" + Guid.NewGuid());
        // A missing folder is not a score fault, so it has its own exception type, and the message
        // must give the full path.
        var error = Assert.Throws<DirectoryNotFoundException>(() => SoundBank.Load(missing));
        Assert.Contains(missing, error.Message);
    }
}
