namespace LunchLine.Platform.Audio;

/// <summary>
/// An output that can hand the same playback object out again once its holder is done with it, so that a game
/// playing sounds every few frames makes no garbage for them. A channel, the only holder of its playbacks, says
/// so when it lets one go (it ended, was stopped or was replaced) and never touches it afterwards.
/// </summary>
public interface IRecyclingAudioOutput : IAudioOutput
{
    /// <summary>The caller will not use <paramref name="playback"/> again; a playback this output did not make is ignored.</summary>
    void Recycle(IAudioPlayback playback);
}
