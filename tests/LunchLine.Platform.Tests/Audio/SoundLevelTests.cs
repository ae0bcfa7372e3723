using LunchLine.Platform.Audio;

namespace LunchLine.Platform.Tests.Audio;

/// <summary>The mix: every effect sits the same margin above the music, and a tap's cue sounds at once.</summary>
public sealed class SoundLevelTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>Effects sit this many LU above the play music, give or take <see cref="Spread"/>.</summary>
    private const double Margin = 3.0;
    private const double Spread = 1.5;

    [Theory]
    [MemberData(nameof(SoundCueTests.BackgroundCues), MemberType = typeof(SoundCueTests))]
    public void The_tunes_are_as_loud_as_the_play_music(string cue)
    {
        var music = Loudness.Lufs(bank.Clips["BGM"]);
        Assert.InRange(Loudness.Lufs(bank.Clips[cue]) - music, -Spread, Spread);
    }

    [Theory]
    [MemberData(nameof(SoundCueTests.EffectCues), MemberType = typeof(SoundCueTests))]
    public void Every_effect_sits_the_same_margin_above_the_music(string cue)
    {
        var music = Loudness.Lufs(bank.Clips["BGM"]);
        var above = Loudness.Lufs(bank.Clips[cue]) - music;
        Assert.True(Math.Abs(above - Margin) <= Spread, $"{cue} is {above:+0.0;-0.0} LU against the music, not {Margin} ± {Spread}");
    }

    [Theory]
    [InlineData("ServeSide")]
    [InlineData("ServeSauce")]
    [InlineData("ServeSoup")]
    [InlineData("FeverClick")]
    [InlineData("UIButton")]
    public void A_tap_cue_is_heard_within_a_frame_of_the_tap(string cue)
    {
        // Heard: within 20 dB of the cue's own peak.
        var onset = Loudness.Onset(bank.Clips[cue], belowPeakDb: 20);
        Assert.True(onset <= 1.0 / 60, $"{cue} starts with {onset * 1000:F1} ms of near silence");
    }

    [Fact]
    public void Loudness_follows_the_level_and_weights_a_low_hum_down()
    {
        const int rate = 48000;
        AudioClip Tone(double hz, double amplitude, double seconds)
        {
            var frames = (int)(rate * seconds);
            var samples = new float[frames * 2];
            for (var i = 0; i < frames; i++)
                samples[2 * i] = samples[(2 * i) + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
            return new AudioClip("tone", samples, rate, 2);
        }

        // The calibration point: a full-scale 1 kHz sine reads -3 LUFS in one channel, so about 0 in both.
        Assert.InRange(Loudness.Lufs(Tone(1000, 1, 2)), -0.5, 0.2);
        Assert.InRange(Loudness.Lufs(Tone(1000, 0.5, 2)) - Loudness.Lufs(Tone(1000, 1, 2)), -6.2, -5.8);
        Assert.True(Loudness.Lufs(Tone(30, 1, 2)) < Loudness.Lufs(Tone(1000, 1, 2)) - 3);
        // A blip shorter than a block is judged while it sounds, not averaged with silence it does not have.
        Assert.InRange(Loudness.Lufs(Tone(1000, 1, 0.1)), -0.6, 0.2);
        Assert.Equal(double.NegativeInfinity, Loudness.Lufs(new AudioClip("silence", new float[9600], rate, 2)));
    }

    [Fact]
    public void The_onset_is_where_the_sound_first_comes_near_its_peak()
    {
        var samples = new float[2 * 4800];
        samples[2 * 480] = 0.001f;  // a whisper at 10 ms: 60 dB down, not heard
        samples[2 * 960] = 0.5f;    // the sound at 20 ms
        var clip = new AudioClip("late", samples, 48000, 2);
        Assert.Equal(0.02, Loudness.Onset(clip, belowPeakDb: 20), 6);
    }
}
