using LunchLine.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace LunchLine.Desktop.Audio;

/// <summary>
/// One sounding clip on the audio device. The output hands the same object out again once its holder lets it
/// go, and the device instance under it goes back to its clip when the sound is over, so sounds played every
/// few frames make no garbage.
/// </summary>
internal sealed class SoundPlayback : IAudioPlayback
{
    private SoundEffectInstance? _instance;

    /// <summary>The clip's device sound the instance belongs to, while attached.</summary>
    internal DeviceSound? Sound { get; private set; }

    /// <summary>True while the output keeps it for a later play: its holder is done with it.</summary>
    internal bool Spare { get; set; }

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

    internal void Attach(DeviceSound sound, SoundEffectInstance instance)
    {
        Sound = sound;
        _instance = instance;
        Spare = false;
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

    /// <summary>
    /// Stops the sound, which frees its device source, and gives its instance back to the clip for the next play;
    /// the playback then reports not playing.
    /// </summary>
    internal void Detach()
    {
        if (_instance is { } i && Sound is { } sound)
        {
            if (!i.IsDisposed)
            {
                i.Stop(true);
                sound.Idle.Push(i);
            }
        }
        _instance = null;
        Sound = null;
    }

    /// <summary>Frees the device instance for good (the output is closing).</summary>
    internal void Release()
    {
        if (_instance is { IsDisposed: false } i)
            i.Dispose();
        _instance = null;
        Sound = null;
    }
}

/// <summary>A clip in the device's format, with the instances of it that are not sounding now.</summary>
internal sealed class DeviceSound(SoundEffect effect)
{
    public SoundEffect Effect { get; } = effect;

    public Stack<SoundEffectInstance> Idle { get; } = new();

    public SoundEffectInstance Take() => Idle.TryPop(out var idle) ? idle : Effect.CreateInstance();
}
