using LunchLine.Platform.Audio;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Services;

/// <summary>The app's shipped resources, addressed by path ("Sprites/Splash/07", "localization/ko.json").</summary>
public interface IResources
{
    /// <summary>The picture at a resource path (no extension); the same instance on every call; null when there is none.</summary>
    Picture? LoadPicture(string path);

    /// <summary>A text file below the content folder; null when there is none.</summary>
    string? ReadText(string path);

    /// <summary>The clip of a sound cue; null when there is none.</summary>
    AudioClip? LoadClip(string cue);
}

/// <summary>Resources that hold nothing.</summary>
public sealed class EmptyResources : IResources
{
    /// <summary>The one empty instance.</summary>
    public static readonly EmptyResources Instance = new();

    private EmptyResources() { }

    /// <inheritdoc/>
    public Picture? LoadPicture(string path) => null;

    /// <inheritdoc/>
    public string? ReadText(string path) => null;

    /// <inheritdoc/>
    public AudioClip? LoadClip(string cue) => null;
}
