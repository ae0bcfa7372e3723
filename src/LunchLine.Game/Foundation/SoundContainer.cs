using LunchLine.Platform.Audio;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Foundation;

/// <summary>
/// The cue table: cue name to clip. Clips come from the app's resources the first time a cue is played, so that
/// making the sounds (they are synthesised) never holds up the scene that brings the sound manager to life.
/// </summary>
public sealed class SoundContainer
{
    private readonly IResources? _source;

    public SoundContainer(IResources? source = null) => _source = source;

    public Dictionary<string, AudioClip> audios { get; } = new(StringComparer.Ordinal);

    /// <summary>The clip of a cue; false for a cue the table lacks (it then plays nothing).</summary>
    public bool TryGetClip(string cue, out AudioClip? clip)
    {
        if (audios.TryGetValue(cue, out clip))
            return true;
        clip = _source?.LoadClip(cue);
        if (clip is null)
            return false;
        audios[cue] = clip;
        return true;
    }
}
