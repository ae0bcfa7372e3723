namespace LunchLine.Platform.Audio;

/// <summary>
/// One playback channel: a current clip with volume and loop flag, plus one-shots sounding on top. Stop, pause,
/// resume and volume changes apply to the clip and to every one-shot still sounding.
/// </summary>
public sealed class AudioChannel
{
    private readonly IAudioOutput _output;
    private readonly List<IAudioPlayback> _oneShots = [];
    private IAudioPlayback? _main;
    private float _volume = 1f;
    private bool _paused;

    /// <summary>A channel playing through <paramref name="output"/>; <paramref name="name"/> tells channels apart in recordings and logs.</summary>
    public AudioChannel(IAudioOutput output, string name = "")
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        Name = name ?? string.Empty;
    }

    /// <summary>The channel's name in recordings ("bgm", "effect").</summary>
    public string Name { get; }

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1, applied at once to what is sounding.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_main is not null)
                _main.Volume = _volume;
            foreach (var p in _oneShots)
                p.Volume = _volume;
        }
    }

    /// <summary>Whether <see cref="Play"/> loops the clip; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the channel's clip is sounding: started, not stopped, not paused, not over.</summary>
    public bool IsPlaying => _main is { IsPlaying: true } && !_paused;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the clip that was playing (one-shots go on).</summary>
    public void Play()
    {
        _main?.Stop();
        LetGo(_main);
        _main = null;
        _paused = false;
        if (Clip is { } clip)
            _main = Start(clip, Loop, oneShot: false);
    }

    /// <summary>Plays a clip once on top of whatever the channel is playing.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].IsPlaying)
            {
                LetGo(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
        var playback = Start(clip, loop: false, oneShot: true);
        if (_paused)
            playback.Pause();
        _oneShots.Add(playback);
    }

    /// <summary>Stops the main clip; one-shots already playing run out.</summary>
    public void Stop()
    {
        _main?.Stop();
        LetGo(_main);
        _main = null;
        foreach (var p in _oneShots)
        {
            p.Stop();
            LetGo(p);
        }
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Pauses the main clip where it is.</summary>
    public void Pause()
    {
        if (_paused)
            return;
        _paused = true;
        _main?.Pause();
        foreach (var p in _oneShots)
            p.Pause();
    }

    /// <summary>Resumes a paused main clip.</summary>
    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _main?.Resume();
        foreach (var p in _oneShots)
            p.Resume();
    }

    /// <summary>Hands a playback the channel drops (over or stopped) back to an output that reuses them; the channel never touches it again.</summary>
    private void LetGo(IAudioPlayback? playback)
    {
        if (playback is not null && _output is IRecyclingAudioOutput recycling)
            recycling.Recycle(playback);
    }

    private IAudioPlayback Start(AudioClip clip, bool loop, bool oneShot) =>
        _output is IChannelAudioOutput channelOutput
            ? channelOutput.Play(clip, _volume, loop, oneShot, Name)
            : _output.Play(clip, _volume, loop);
}
