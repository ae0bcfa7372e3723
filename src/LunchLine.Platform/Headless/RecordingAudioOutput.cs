using LunchLine.Platform.Audio;

namespace LunchLine.Platform.Headless;

/// <summary>What happened to a recorded sound.</summary>
public enum AudioEventKind
{
    /// <summary>A clip started.</summary>
    Play,
    /// <summary>A sound was stopped.</summary>
    Stop,
    /// <summary>A sound was paused.</summary>
    Pause,
    /// <summary>A paused sound went on.</summary>
    Resume,
    /// <summary>A sound's volume was changed.</summary>
    Volume,
}

/// <summary>One recorded audio call, with the frame it happened in.</summary>
public sealed record AudioEvent(long Frame, AudioEventKind Kind, string Clip, string Channel, float Volume, bool Loop, bool OneShot);

/// <summary>
/// An output that plays nothing and records every call. A recorded playback counts as playing until it is
/// stopped or, when not looping, until its clip's length has passed on the clock.
/// </summary>
public sealed class RecordingAudioOutput : IChannelAudioOutput
{
    private readonly List<AudioEvent> _events = [];

    /// <summary>The frame number stamped on events; the headless host points it at its engine.</summary>
    public Func<long> Frame { get; set; } = static () => 0;

    /// <summary>Seconds, for telling when a clip is over; the headless host points it at its engine.</summary>
    public Func<double> Clock { get; set; } = static () => 0;

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The plays (main clips and one-shots) in order.</summary>
    public IEnumerable<AudioEvent> Plays => _events.Where(static e => e.Kind == AudioEventKind.Play);

    /// <summary>The clip names played, in order.</summary>
    public List<string> PlayedClips => Plays.Select(static e => e.Clip).ToList();

    /// <summary>Forgets the recorded calls.</summary>
    public void Clear() => _events.Clear();

    /// <inheritdoc/>
    public IAudioPlayback Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, oneShot: false, channel: string.Empty);

    /// <inheritdoc/>
    public IAudioPlayback Play(AudioClip clip, float volume, bool loop, bool oneShot, string channel)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var playback = new Playback(this, clip, channel, loop, oneShot, volume, Clock());
        Record(AudioEventKind.Play, playback);
        return playback;
    }

    private void Record(AudioEventKind kind, Playback p) =>
        _events.Add(new AudioEvent(Frame(), kind, p.Clip.Name, p.Channel, p.Volume, p.Loop, p.OneShot));

    private sealed class Playback(RecordingAudioOutput owner, AudioClip clip, string channel, bool loop, bool oneShot, float volume, double started) : IAudioPlayback
    {
        private float _volume = volume;
        private bool _stopped;

        public AudioClip Clip => clip;

        public string Channel => channel;

        public bool Loop => loop;

        public bool OneShot => oneShot;

        public bool IsPlaying => !_stopped && (loop || owner.Clock() - started < clip.Duration);

        public float Volume
        {
            get => _volume;
            set
            {
                if (_volume == value)
                    return;
                _volume = value;
                if (!_stopped)
                    owner.Record(AudioEventKind.Volume, this);
            }
        }

        public void Pause()
        {
            if (!_stopped)
                owner.Record(AudioEventKind.Pause, this);
        }

        public void Resume()
        {
            if (!_stopped)
                owner.Record(AudioEventKind.Resume, this);
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            owner.Record(AudioEventKind.Stop, this);
        }
    }
}
