using LunchLine.Platform.Audio;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;

namespace LunchLine.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects. A machine without a usable audio device (OpenAL
/// finds none) is told once in the log and then runs silent: every play returns a playback that
/// keeps the clip's timing but makes no sound, so the game behaves the same with or without speakers.
/// </summary>
internal sealed class MonoGameAudioOutput : IRecyclingAudioOutput, IDisposable
{
    private readonly ILogger _log;
    private readonly List<SoundPlayback> _live = [];
    private readonly Stack<SoundPlayback> _spare = new();
    private bool _silent;
    private bool _toldPlayLimit;

    public MonoGameAudioOutput(ILogger log) => _log = log;

    /// <summary>True once the host has given up on the audio device.</summary>
    public bool IsSilent => _silent;

    public IAudioPlayback Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Sweep();
        if (!_silent)
        {
            try
            {
                var sound = SoundOf(clip);
                var instance = sound.Take();
                instance.IsLooped = loop;
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                try
                {
                    instance.Play();
                }
                catch
                {
                    sound.Idle.Push(instance);
                    throw;
                }
                var playback = _spare.TryPop(out var reused) ? reused : new SoundPlayback();
                playback.Attach(sound, instance);
                _live.Add(playback);
                return playback;
            }
            catch (InstancePlayLimitException)
            {
                // Every device voice is busy: this one sound is dropped, the device stays in use.
                if (!_toldPlayLimit)
                    _log.LogWarning("Too many sounds at once; '{Clip}' and others like it are skipped", clip.Name);
                _toldPlayLimit = true;
            }
            catch (Exception ex) when (IsMissingDevice(ex))
            {
                _silent = true;
                _log.LogWarning("No audio device ({Reason}); the game runs silent.", ex.GetBaseException().Message);
            }
        }
        return new SilentPlayback(clip.Duration, loop, volume);
    }

    /// <summary>Frees the sources of finished sounds (OpenAL has a small fixed number of them) and keeps their instances for the next play.</summary>
    public void Sweep()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].IsPlaying)
            {
                _live[i].Detach();
                _live.RemoveAt(i);
            }
        }
    }

    /// <summary>Its channel is done with the playback: the object serves a later play.</summary>
    public void Recycle(IAudioPlayback playback)
    {
        if (playback is not SoundPlayback sound || sound.Spare)
            return;
        if (sound.Sound is not null)
        {
            sound.Detach();
            _live.Remove(sound);
        }
        sound.Spare = true;
        _spare.Push(sound);
    }

    /// <summary>
    /// Starts turning a clip into the device's format on a worker, so that its first play does not
    /// convert (and allocate) a whole tune in the frame that plays it. Called when a scene loads the clip.
    /// </summary>
    public static void Prepare(AudioClip clip)
    {
        if (clip.HostData is null)
        {
            var samples = clip.Samples;
            clip.HostData = new ClaimableJob<byte[]>(() => Pcm16.FromFloat(samples)).Queue(TaskScheduler.Default);
        }
    }

    private static DeviceSound SoundOf(AudioClip clip)
    {
        if (clip.HostData is DeviceSound made)
            return made;
        // Usually finished long ago, behind the scene's load; when no worker got to it (the pool is
        // busy making pictures and tunes), it is converted here rather than waited for.
        var pcm = clip.HostData is ClaimableJob<byte[]> prepared ? prepared.Take() : Pcm16.FromFloat(clip.Samples);
        var sound = new DeviceSound(new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
        clip.HostData = sound;
        return sound;
    }

    // OpenAL reports a missing device in several shapes depending on where it first fails: while
    // MonoGame opens it, while its static state initialises, or when the native library is absent.
    private static bool IsMissingDevice(Exception ex) =>
        ex is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
        || ex.GetBaseException() is NoAudioHardwareException or DllNotFoundException;

    public void Dispose()
    {
        foreach (var playback in _live)
            playback.Release();
        _live.Clear();
    }
}
