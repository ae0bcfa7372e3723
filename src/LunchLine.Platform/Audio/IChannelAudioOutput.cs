namespace LunchLine.Platform.Audio;

/// <summary>
/// An output that wants to know which channel plays a clip and whether it is a one-shot (a recording host).
/// Channels use this overload when the output offers it.
/// </summary>
public interface IChannelAudioOutput : IAudioOutput
{
    /// <summary>Plays <paramref name="clip"/> for the channel named <paramref name="channel"/>; <paramref name="oneShot"/> marks a sound played over the channel's main clip.</summary>
    IAudioPlayback Play(AudioClip clip, float volume, bool loop, bool oneShot, string channel);
}
