using LunchLine.Desktop.Audio;
using LunchLine.Desktop.Rendering;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;

namespace LunchLine.Desktop;

/// <summary>
/// The content resources, with every picture a scene loads queued for rasterising at once, so that
/// its texture is usually ready by the time it is first drawn, and every sound it loads converted
/// for the audio device in the background. The pictures are noted in the <see cref="ScenePicturePlan"/>
/// under the scene that loaded them, and once a scene is loaded the pictures of the one expected next
/// are queued behind its own.
/// </summary>
internal sealed class PrefetchingResources : IResources
{
    private readonly IResources _inner;
    private readonly PictureCache _pictures;
    private readonly ScenePicturePlan _plan;
    private readonly Func<string> _activeScene;
    private string _lastScene = "";

    /// <param name="activeScene">The name of the scene being built or played.</param>
    public PrefetchingResources(IResources inner, PictureCache pictures, ScenePicturePlan plan, Func<string> activeScene)
    {
        _inner = inner;
        _pictures = pictures;
        _plan = plan;
        _activeScene = activeScene;
    }

    public Picture? LoadPicture(string path)
    {
        var picture = _inner.LoadPicture(path);
        if (picture is not null)
        {
            _pictures.Prefetch(picture);
            _plan.NotePicture(_activeScene(), path);
        }
        return picture;
    }

    /// <summary>After <paramref name="scene"/> was built: starts on the pictures of the scene that followed it last time.</summary>
    public void OnSceneLoaded(string scene)
    {
        _plan.NoteNext(_lastScene, scene);
        _lastScene = scene;
        foreach (var path in _plan.PicturesAfter(scene))
        {
            if (_inner.LoadPicture(path) is { } picture)
                _pictures.Prefetch(picture);
        }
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
