/*
 * Checks the shipped sounds as finished sample data, for faults a listener would hear.
 * SoundBankFixture renders the folder once and xUnit shares it between the tests of SoundCueTests,
 * so no test may change a clip's samples. The cue lists decide which checks apply: all cues must
 * be audible and within range, effects must be short and die away, and background tunes must be
 * long and loop smoothly. Samples are interleaved, left and right in turn, so a frame is two
 * values.
 */
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Content;

namespace LunchLine.Platform.Tests.Audio;

/// <summary>Renders the shipped sound folder once for all cue checks.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture()
    {
        Clips = SoundBank.Load(Path.Combine(ContentRoot.Find(), SoundBank.FolderName));
    }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
}

public sealed class SoundCueTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    public static TheoryData<string> BackgroundCues => ["TitleBGM", "UpgradeBGM", "BGM", "End2"];

    public static TheoryData<string> EffectCues =>
    [
        "Bell", "ReadyGo", "Last10Time", "ServeSide", "ServeSoup", "ServeSauce", "FeverClick",
        "ServeSuccess", "ServeFail", "Scroll", "UpBtn", "UIButton", "Splash",
    ];

    public static TheoryData<string> AllCues
    {
        get
        {
            var all = new TheoryData<string>();
            foreach (var cue in BackgroundCues) all.Add(cue);
            foreach (var cue in EffectCues) all.Add(cue);
            return all;
        }
    }

    [Theory]
    [MemberData(nameof(AllCues))]
    public void Cue_exists_as_an_audible_stereo_clip_that_never_clips(string cue)
    {
        Assert.True(bank.Clips.TryGetValue(cue, out var clip), $"no clip for the cue \"{cue}\"");
        Assert.Equal(cue, clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(Synthesizer.SampleRate, clip.SampleRate);

        var peak = clip.Samples.Max(MathF.Abs);
        // The root mean square shows loudness over the whole clip, which a single loud sample
        // can't fake as it could the peak.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(peak < 1f, $"{cue} peaks at {peak}");
        Assert.True(rms > 0.02, $"{cue} is nearly silent (rms {rms:F4})");
        // LINQ's Max ranks NaN below any number, so the peak alone would not reveal one.
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    [Theory]
    [MemberData(nameof(EffectCues))]
    public void Effect_is_short_and_has_died_away_at_its_end(string cue)
    {
        var clip = bank.Clips[cue];
        Assert.InRange(clip.Duration, 0.04, 2.5);
        // The last 10 ms must be far below the peak (-40 dB): the sound ended, it was not cut off.
        var peak = clip.Samples.Max(MathF.Abs);
        // A hundredth of a second times two channels: at 48000 Hz, for example, 960 samples.
        var tail = clip.Samples.TakeLast(2 * clip.SampleRate / 100).ToArray();
        var tailRms = Math.Sqrt(tail.Average(s => (double)s * s));
        Assert.True(tailRms < 0.01 * peak, $"{cue} is still sounding at its end (rms {tailRms:F4} against peak {peak:F3})");
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Theory]
    [MemberData(nameof(BackgroundCues))]
    public void Background_tune_is_long_and_loops_without_a_click(string cue)
    {
        var clip = bank.Clips[cue];
        Assert.InRange(clip.Duration, 15, 60);
        var frames = clip.Samples.Length / 2;
        var near = clip.SampleRate / 200; // 5 ms either side of the seam
        for (var channel = 0; channel < 2; channel++)
        {
            // Reads one channel of a frame and wraps around both ends, as looped playback does:
            // frame -1 is the last frame.
            float At(int frame) => clip.Samples[2 * ((frame % frames + frames) % frames) + channel];
            // Holds only the steps inside the clip. The step from the last frame back to the first
            // is the seam and is measured separately.
            var jumps = new float[frames - 1];
            for (var i = 0; i < frames - 1; i++)
                jumps[i] = MathF.Abs(At(i + 1) - At(i));
            var nearby = 0f;
            // Takes the largest step close to the seam from both ends: i = 1 reads the first and
            // the last inner step. This must run before the sort below, which loses the positions.
            for (var i = 1; i < near; i++)
                nearby = Math.Max(nearby, Math.Max(jumps[i - 1], jumps[frames - 1 - i]));
            Array.Sort(jumps);
            // The 99.9th percentile rather than the maximum, so that a few extreme steps don't
            // loosen the limit.
            var typical = jumps[(int)(jumps.Length * 0.999)];
            var seam = MathF.Abs(At(0) - At(frames - 1));
            Assert.True(seam <= typical, $"{cue} channel {channel}: the loop seam jumps {seam:F4}, more than 99.9% of its inner steps ({typical:F4})");
            // The first limit covers the whole tune, but a jump that passes among loud notes would
            // still click in a quiet spot, so the seam is also held to its surroundings: with
            // steps of 0.01 nearby it may reach 0.0201. The small constant allows for near
            // silence.
            Assert.True(seam <= 2 * nearby + 1e-4f, $"{cue} channel {channel}: the loop seam jumps {seam:F4}, far more than the steps around it ({nearby:F4})");
        }

        // The start of the loop must hold what rings on from its end (the loop is not just silent at the seam).
        var edge = clip.SampleRate / 100;
        var startRms = Math.Sqrt(clip.Samples.Take(2 * edge).Average(s => (double)s * s));
        Assert.True(startRms > 0.005, $"{cue} starts in silence; the wrap-around of its end is missing");
    }
}
