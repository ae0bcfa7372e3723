namespace LunchLine.Platform.Audio;

/// <summary>
/// An output that wants to know which channel plays a clip and whether it is a one-shot (a recording host).
/// Channels use this overload when the output offers it.
/// </summary>
public interface IChannelAudioOutput : IAudioOutput
{
    IAudioPlayback Play(AudioClip clip, float volume, bool loop, bool oneShot, string channel);
}
