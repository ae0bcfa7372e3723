namespace LunchLine.Platform.Audio;

/// <summary>
/// The sound device of a host. The engine's audio channels sit on top of it; the desktop host plays
/// through its audio library, the headless host records what would have been heard.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip at once. A host without a working device returns a silent playback.</summary>
    IAudioPlayback Play(AudioClip clip, float volume, bool loop);
}

/// <summary>One sounding clip. Stopped playbacks cannot be restarted; play the clip again instead.</summary>
public interface IAudioPlayback
{
    /// <summary>True until the clip ends (never, when looping) or is stopped; a paused playback is still playing.</summary>
    bool IsPlaying { get; }

    /// <summary>Volume 0..1, changeable while playing.</summary>
    float Volume { get; set; }

    /// <summary>Pauses the sound where it is.</summary>
    void Pause();

    /// <summary>Resumes a paused sound.</summary>
    void Resume();

    /// <summary>Stops the sound for good.</summary>
    void Stop();
}
