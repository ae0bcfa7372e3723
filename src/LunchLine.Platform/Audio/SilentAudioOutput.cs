namespace LunchLine.Platform.Audio;

/// <summary>An output with no device: every play returns a playback that is already over.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>The one silent output.</summary>
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput() { }

    /// <inheritdoc/>
    public IAudioPlayback Play(AudioClip clip, float volume, bool loop) => new SilentPlayback(volume);

    private sealed class SilentPlayback(float volume) : IAudioPlayback
    {
        public bool IsPlaying => false;

        public float Volume { get; set; } = volume;

        public void Pause() { }

        public void Resume() { }

        public void Stop() { }
    }
}
