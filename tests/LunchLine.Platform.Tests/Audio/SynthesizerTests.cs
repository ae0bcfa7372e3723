/*
 * Renders small JSON scores and measures the resulting samples, so pitch, timing, level and
 * effects are checked by arithmetic, with no reference recordings. Most tests build a one-track
 * sine score with SineScore, pass it to Synthesizer.Render and pick one side of the interleaved
 * stereo result with Channel. At the 120 beats per minute of SineScore a beat lasts half a second,
 * so beat b starts at frame b * Rate / 2. Note names, the limiter and the WAV writer are tested
 * directly, without a score.
 */
using LunchLine.Platform.Audio.Synth;

namespace LunchLine.Platform.Tests.Audio;

public sealed class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;

    /// <summary>
    /// The optional parts are spliced in as raw JSON: extra must be whole properties ending in a
    /// comma, and track must begin with one. No decay and full sustain hold the tone level after
    /// the 5 ms attack, so peaks can be compared.
    /// </summary>
    private static string SineScore(string sequence, string extra = "", string track = "") => $$"""
        {
          "tempo": 120, "peak": null, {{extra}}
          "instruments": { "tone": { "wave": "sine", "envelope": { "attack": 0.005, "decay": 0, "sustain": 1, "release": 0.01 } } },
          "tracks": [ { "instrument": "tone", "sequence": "{{sequence}}" {{track}} } ]
        }
        """;

    /// <summary>
    /// Even positions are the left side and odd ones the right, which holds for two-channel clips.
    /// </summary>
    private static float[] Channel(float[] interleaved, int channel)
        => interleaved.Where((_, i) => i % 2 == channel).ToArray();

    /// <summary>
    /// An octave starts at 12 * (octave + 1), so Bb3 is 48 + 10 = 58. The letter may be lower case,
    /// and the minus in c-1 belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Bb3", 58)]
    [InlineData("C#5", 73)]
    [InlineData("c-1", 0)]
    [InlineData("G9", 127)]
    public void Note_names_give_midi_numbers(string name, int midi)
        => Assert.Equal(midi, NoteName.TryParseMidi(name));

    /// <summary>
    /// G#9 is well formed but would be 128, one past the highest MIDI note, so it gives null like
    /// the malformed names.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("G#9")]
    [InlineData("")]
    public void Text_that_is_no_note_gives_none(string name)
        => Assert.Null(NoteName.TryParseMidi(name));

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("E3", 164.81)]
    public void A_sine_note_sounds_at_its_pitch(string note, double hertz)
    {
        var clip = Synthesizer.Render(SineScore($"{note}/2"), "tone");
        var left = Channel(clip.Samples, 0);
        // Count rising zero crossings over the steady middle second of the note.
        var crossings = 0;
        // The note lasts two beats, one second. Counting from 0.25 s to 0.75 s stays clear of its
        // attack and release.
        for (var i = Rate / 4; i < Rate / 4 + Rate / 2; i++)
            if (left[i - 1] < 0 && left[i] >= 0) crossings++;
        // Half a second was counted, so doubling gives hertz: 220 crossings mean 440 Hz. One
        // crossing more or less at the window's edge shifts the result by 2 Hz, hence the slack
        // beyond 1%.
        Assert.InRange(crossings * 2, hertz * 0.99 - 2, hertz * 1.01 + 2);
    }

    [Fact]
    public void Notes_start_on_their_beat()
    {
        // At 120 beats per minute the second note of "- A4" starts half a second in.
        var clip = Synthesizer.Render(SineScore("-/1 A4/1"), "late");
        var left = Channel(clip.Samples, 0);
        // A sine rises from zero under an attack ramp, so it passes the threshold some frames
        // after the beat. A silent clip gives -1 and fails the range.
        var first = Array.FindIndex(left, s => MathF.Abs(s) > 1e-4f);
        Assert.InRange(first, Rate / 2 - 2, Rate / 2 + 40);
    }

    [Fact]
    public void Velocity_and_pan_set_the_level_of_each_side()
    {
        var loud = Synthesizer.Render(SineScore("A4/1@0.8"), "loud");
        var soft = Synthesizer.Render(SineScore("A4/1@0.4"), "soft");
        // Halving the velocity must halve the peak. If each clip were scaled to its own peak the
        // ratio would be 1.
        Assert.Equal(0.5, soft.Samples.Max() / loud.Samples.Max(), 3);

        var left = Synthesizer.Render(SineScore("A4/1", track: ", \"pan\": -1"), "left");
        Assert.True(Channel(left.Samples, 0).Max() > 0.5f);
        Assert.True(Channel(left.Samples, 1).Max(MathF.Abs) < 1e-6f);
    }

    [Fact]
    public void A_note_that_rings_past_the_end_of_a_loop_sounds_at_its_start()
    {
        // Two beats of loop at 120 bpm; the note starts half a beat before the end and lasts a beat.
        var clip = Synthesizer.Render(SineScore("-/1.5 A4/1", "\"loop\": true, \"length\": 2,"), "wrap");
        Assert.Equal(Rate * 2, clip.Samples.Length); // one second, two channels
        var left = Channel(clip.Samples, 0);
        // The note runs from 0.75 s to 1.25 s in a one-second loop, so its second half lands on 0
        // to 0.25 s.
        Assert.True(left.Take(Rate / 5).Max() > 0.5f, "the wrapped half of the note is missing from the start");
        // This window, 0.3 s to 0.5 s, lies after the wrapped part has released and before the
        // note starts again.
        Assert.True(left.Skip(Rate * 3 / 10).Take(Rate / 5).Max(MathF.Abs) < 1e-6f, "the middle of the loop should be silent");
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("\"echo\": { \"delay\": 0.25, \"feedback\": 0.5 },", true)]
    [InlineData("\"room\": { \"size\": 0.6 },", true)]
    public void Echo_and_room_of_a_loop_ring_on_into_its_start(string effect, bool ringsOn)
    {
        // A short note just before the end of a two-beat loop; only its echo or reverberation can reach the start.
        var clip = Synthesizer.Render(
            SineScore("-/1.5 A4/0.25", "\"loop\": true, \"length\": 2, " + effect, ", \"echo\": 1, \"room\": 1"), "tail");
        // The note ends at 0.875 s and is released within 10 ms, short of the loop's end at 1 s.
        // The track asks for echo and room in all three cases, so the dry case also shows that
        // those sends add nothing without an effect.
        var start = Channel(clip.Samples, 0).Take(Rate / 10).Max(MathF.Abs);
        if (ringsOn)
            Assert.True(start > 1e-3f, $"nothing of the effect at the loop start ({start})");
        else
            Assert.True(start < 1e-6f, $"a dry short note should leave the loop start silent ({start})");
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        const string score = """
            {
              "tempo": 100,
              "instruments": { "hiss": { "wave": "noise", "filter": { "type": "bandpass", "cutoff": 900, "resonance": 0.5 } } },
              "tracks": [ { "instrument": "hiss", "sequence": "C4/0.5 D4" } ],
              "drums": [ { "kit": "snare", "pattern": "x.x." } ]
            }
            """;
        // Noise and the snare are where chance could creep in. The samples must match exactly
        // although the clip names differ.
        Assert.Equal(Synthesizer.Render(score, "a").Samples, Synthesizer.Render(score, "b").Samples);
    }

    [Theory]
    [InlineData("kick")]
    [InlineData("snare")]
    [InlineData("hat")]
    [InlineData("openhat")]
    [InlineData("clap")]
    [InlineData("shaker")]
    [InlineData("block")]
    public void Every_drum_sounds_and_dies_away(string kit)
    {
        var clip = Synthesizer.Render($$"""{ "tempo": 60, "drums": [ { "kit": "{{kit}}", "pattern": "X" } ] }""", kit);
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.5f);
        Assert.InRange(clip.Duration, 0.02, 1.2);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f);
    }

    /// <summary>
    /// NaN marks an input that must be bent, where only the range and sign are checked. It needs
    /// IsNaN because NaN equals nothing, itself included.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(1.5f, float.NaN)]
    [InlineData(-40f, float.NaN)]
    public void Soft_limiter_keeps_quiet_samples_and_bends_loud_ones_below_full_scale(float input, float expected)
    {
        var output = SoftLimiter.Shape(input);
        if (float.IsNaN(expected))
        {
            Assert.InRange(MathF.Abs(output), SoftLimiter.Knee, 0.99995f);
            Assert.Equal(MathF.Sign(input), MathF.Sign(output));
        }
        else
        {
            Assert.Equal(expected, output);
        }
    }

    [Fact]
    public void Wav_file_holds_the_clip_as_16_bit_pcm()
    {
        var clip = new LunchLine.Platform.Audio.AudioClip("x", [0.5f, -0.5f, 1f, -1f], 44100, 2);
        using var stream = new MemoryStream();
        WavWriter.Write(clip, stream, repeat: 2);
        var bytes = stream.ToArray();
        // A 44-byte header, then two frames of four bytes, written twice: 60 bytes.
        Assert.Equal(44 + 2 * 4 * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        // 0.5 * 32767 is 16383.5, so rounding either way is accepted.
        Assert.InRange(BitConverter.ToInt16(bytes, 44), (short)16383, (short)16384);
        // Byte 50 is the fourth sample, at 44 + 3 * 2. Full scale is symmetric, so -1 gives -32767
        // and not -32768.
        Assert.Equal(-32767, BitConverter.ToInt16(bytes, 50));
    }
}
