using LunchLine.Desktop.Audio;
using LunchLine.Desktop.Rendering;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;

namespace LunchLine.Desktop;

/// <summary>
/// The content resources, with every picture a scene loads queued for rasterising at once, so that
/// its texture is usually ready by the time it is first drawn, and every sound it loads converted
/// for the audio device in the background.
/// </summary>
internal sealed class PrefetchingResources : IResources
{
    private readonly IResources _inner;
    private readonly PictureCache _pictures;

    public PrefetchingResources(IResources inner, PictureCache pictures)
    {
        _inner = inner;
        _pictures = pictures;
    }

    public Picture? LoadPicture(string path)
    {
        var picture = _inner.LoadPicture(path);
        if (picture is not null)
            _pictures.Prefetch(picture);
        return picture;
    }

    public string? ReadText(string path) => _inner.ReadText(path);

    public AudioClip? LoadClip(string cue)
    {
        var clip = _inner.LoadClip(cue);
        if (clip is not null)
            MonoGameAudioOutput.Prepare(clip);
        return clip;
    }
}
