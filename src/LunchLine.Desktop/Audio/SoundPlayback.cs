using LunchLine.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace LunchLine.Desktop.Audio;

/// <summary>One sounding clip on the audio device.</summary>
internal sealed class SoundPlayback : IAudioPlayback
{
    private SoundEffectInstance? _instance;

    public SoundPlayback(SoundEffectInstance instance) => _instance = instance;

    public bool IsPlaying => _instance is { } i && !i.IsDisposed && i.State != SoundState.Stopped;

    public float Volume
    {
        get => _instance?.Volume ?? 0f;
        set
        {
            if (_instance is { IsDisposed: false } i)
                i.Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public void Pause()
    {
        if (_instance is { IsDisposed: false, State: SoundState.Playing } i)
            i.Pause();
    }

    public void Resume()
    {
        if (_instance is { IsDisposed: false, State: SoundState.Paused } i)
            i.Resume();
    }

    public void Stop()
    {
        if (_instance is { IsDisposed: false } i)
            i.Stop(true);
    }

    /// <summary>Stops and frees the device source; the playback then reports not playing.</summary>
    internal void Release()
    {
        if (_instance is { } i)
        {
            if (!i.IsDisposed)
                i.Dispose();
            _instance = null;
        }
    }
}
