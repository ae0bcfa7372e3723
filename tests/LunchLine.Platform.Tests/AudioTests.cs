/*
 * Drives AudioChannel against two outputs. The headless host logs audio events with their frame,
 * which shows what a channel plays, in what order and when. PoolingOutput reuses its playback
 * objects, which shows whether a channel respects ownership: a playback it drops goes back once
 * and is left alone afterwards. Clips are silent, since only their names and lengths matter here.
 */
using LunchLine.Platform.Audio;
using LunchLine.Platform.Headless;

namespace LunchLine.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// Mono at 8000 Hz, so half a second is 4000 zero samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(8000 * seconds)], 8000, 1);

    [Fact]
    public void Channels_record_plays_one_shots_pauses_and_stops_with_their_frame()
    {
        var host = new HeadlessHost();
        var bgm = new AudioChannel(host.Audio, "bgm");
        var effect = new AudioChannel(host.Audio, "effect");

        bgm.Loop = true;
        bgm.Clip = Clip("TitleBGM");
        bgm.Play();
        // Each step moves the host on one frame, which is the number that opens the logged lines:
        // the music starts in frame 0, the bells in 1, and the rest happens in 2.
        host.Step();
        effect.PlayOneShot(Clip("Bell"));
        effect.PlayOneShot(Clip("UIButton"));
        host.Step();
        // Swapping the clip and playing again must log the stop of the old tune before the start
        // of the new one.
        bgm.Clip = Clip("UpgradeBGM");
        bgm.Play();
        // Calls on a channel reach each of its one-shots, so every call from here on logs two
        // lines, in the order the sounds were started.
        effect.Volume = 0f;
        effect.Pause();
        effect.UnPause();
        effect.Stop();

        var lines = host.Audio.Events.Select(e => $"{e.Frame} {e.Channel} {e.Kind} {e.Clip} v{e.Volume} loop={e.Loop} once={e.OneShot}");
        Assert.Equal(
        [
            "0 bgm Play TitleBGM v1 loop=True once=False",
            "1 effect Play Bell v1 loop=False once=True",
            "1 effect Play UIButton v1 loop=False once=True",
            "2 bgm Stop TitleBGM v1 loop=True once=False",
            "2 bgm Play UpgradeBGM v1 loop=True once=False",
            "2 effect Volume Bell v0 loop=False once=True",
            "2 effect Volume UIButton v0 loop=False once=True",
            "2 effect Pause Bell v0 loop=False once=True",
            "2 effect Pause UIButton v0 loop=False once=True",
            "2 effect Resume Bell v0 loop=False once=True",
            "2 effect Resume UIButton v0 loop=False once=True",
            "2 effect Stop Bell v0 loop=False once=True",
            "2 effect Stop UIButton v0 loop=False once=True",
        ], lines);
        // Stopping the effect channel leaves the music channel alone.
        Assert.True(bgm.IsPlaying);
    }

    /// <summary>Hands out playbacks from a pool; a call on one after it was handed back is a fault of its holder.</summary>
    private sealed class PoolingOutput : IRecyclingAudioOutput
    {
        /// <summary>
        /// The playback handed back last is given out first, so a holder that kept a stale
        /// reference would soon be steering another sound.
        /// </summary>
        private readonly Stack<Playback> _spare = new();
        public readonly List<Playback> Made = [];
        public int Recycled;

        /// <summary>
        /// A spare object is used before a new one is made. A new one joins Made at once but
        /// reaches the pool only through Recycle, so Made counts objects while Recycled counts
        /// hand-backs.
        /// </summary>
        public IAudioPlayback Play(AudioClip clip, float volume, bool loop)
        {
            if (!_spare.TryPop(out var playback))
                Made.Add(playback = new Playback());
            playback.Start(clip.Name);
            return playback;
        }

        public void Recycle(IAudioPlayback playback)
        {
            var p = (Playback)playback;
            // Checked before the push, because an object on the stack twice would be given to two
            // sounds.
            Assert.False(p.Spare, $"{p.Clip} was handed back twice");
            p.Spare = true;
            Recycled++;
            _spare.Push(p);
        }

        public sealed class Playback : IAudioPlayback
        {
            private float _volume;
            public string Clip = "";
            public bool Spare;
            /// <summary>
            /// Set by a test to mimic a sound that ran out by itself, whereas Stopped records a
            /// call from the channel. Either one ends IsPlaying.
            /// </summary>
            public bool Over;
            public bool Stopped;

            /// <summary>
            /// Does not go through Touch, since a pooled object is still marked spare when it is
            /// taken out.
            /// </summary>
            public void Start(string clip) => (Clip, Spare, Over, Stopped) = (clip, false, false, false);

            /// <summary>
            /// The assertion throws inside the channel's own call, so a failure points at the call
            /// that broke the rule.
            /// </summary>
            private void Touch() => Assert.False(Spare, $"{Clip} was used after it was handed back");

            public bool IsPlaying
            {
                get
                {
                    Touch();
                    return !Over && !Stopped;
                }
            }

            public float Volume
            {
                get => _volume;
                set
                {
                    Touch();
                    _volume = value;
                }
            }

            public void Pause() => Touch();

            public void Resume() => Touch();

            public void Stop()
            {
                Touch();
                Stopped = true;
            }
        }
    }

    [Fact]
    public void A_channel_hands_back_each_playback_it_drops_once_and_never_touches_it_again()
    {
        var output = new PoolingOutput();
        var bgm = new AudioChannel(output, "bgm") { Loop = true, Clip = Clip("TitleBGM") };
        var effect = new AudioChannel(output, "effect");

        bgm.Play();
        bgm.Clip = Clip("UpgradeBGM");
        bgm.Play();
        // The title tune's playback must go back before the new one is asked for. That way a
        // single object serves both tunes and now carries the second name.
        Assert.Equal(1, output.Recycled);
        Assert.Equal("UpgradeBGM", Assert.Single(output.Made).Clip);

        effect.PlayOneShot(Clip("Bell"));
        effect.PlayOneShot(Clip("UIButton"));
        // Only the flag changes here. The channel gets no notice and has to find out through
        // IsPlaying.
        output.Made.Single(p => p.Clip == "Bell").Over = true;
        // The finished bell goes back at the next one-shot and its object plays the new sound.
        effect.PlayOneShot(Clip("ServeOK"));
        // The hand-backs so far are the title tune and the bell. The three objects are the
        // music's, the bell's and the button's, and ServeOK took over the bell's.
        Assert.Equal(2, output.Recycled);
        Assert.Equal(3, output.Made.Count);
        Assert.Contains(output.Made, p => p.Clip == "ServeOK" && !p.Spare);

        effect.Volume = 0.5f;
        effect.Pause();
        effect.UnPause();
        bgm.Stop();
        effect.Stop();
        // Five plays, each handed back once, from three objects.
        Assert.Equal(5, output.Recycled);
        Assert.All(output.Made, p => Assert.True(p.Spare));
    }

    [Fact]
    public void A_clip_that_is_not_looping_ends_after_its_length()
    {
        var host = new HeadlessHost();
        var channel = new AudioChannel(host.Audio, "effect") { Clip = Clip("ReadyGo", 0.5f) };
        channel.Play();
        // The clip lasts 0.5 s. Looking at 0.4 s and 0.6 s leaves room for time moving in whole
        // frames.
        host.RunSeconds(0.4f);
        Assert.True(channel.IsPlaying);
        host.RunSeconds(0.2f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void A_paused_channel_is_not_playing_and_its_new_one_shots_start_paused()
    {
        var host = new HeadlessHost();
        var channel = new AudioChannel(host.Audio, "bgm") { Clip = Clip("BGM"), Loop = true };
        channel.Play();
        channel.Pause();
        Assert.False(channel.IsPlaying);
        channel.PlayOneShot(Clip("Bell"));
        // The one-shot is started and paused at once, so the last event is its pause and not its
        // play.
        Assert.Equal(AudioEventKind.Pause, host.Audio.Events[^1].Kind);
        channel.UnPause();
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void Playing_with_no_clip_stops_the_old_one_and_plays_nothing()
    {
        var host = new HeadlessHost();
        var channel = new AudioChannel(host.Audio, "bgm") { Clip = Clip("BGM") };
        channel.Play();
        // Playing with a null clip still ends the running sound, so the log closes with a stop and
        // BGM remains the sole clip played.
        channel.Clip = null;
        channel.Play();
        Assert.False(channel.IsPlaying);
        Assert.Equal(["BGM"], host.Audio.PlayedClips);
        Assert.Equal(AudioEventKind.Stop, host.Audio.Events[^1].Kind);
    }
}
