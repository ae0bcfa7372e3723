using LunchLine.Platform.Audio;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Foundation;

/// <summary>The cue table: cue name to clip.</summary>
public sealed class SoundContainer
{
    public Dictionary<string, AudioClip> audios { get; } = new(StringComparer.Ordinal);

    /// <summary>A table with the clip of every cue the resources hold; cues without a clip are left out (and play nothing).</summary>
    public static SoundContainer FromResources(IResources resources, IEnumerable<string> cues)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(cues);
        var container = new SoundContainer();
        foreach (var cue in cues)
        {
            var clip = resources.LoadClip(cue);
            if (clip is not null)
                container.audios[cue] = clip;
        }
        return container;
    }
}
