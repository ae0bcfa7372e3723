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
    // Pictures asked for while the first frame is being made: queued only once it is on the screen.
    private List<Picture>? _held;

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
            Prefetch(picture);
            _plan.NotePicture(_activeScene(), path);
        }
        return picture;
    }

    /// <summary>
    /// From now until <see cref="ReleaseHeld"/>, pictures are only noted, not rasterised: the first
    /// frame (the splash's plain background) needs none, and the workers would take the processor
    /// from it on a busy machine.
    /// </summary>
    public void HoldPrefetches() => _held ??= [];

    /// <summary>Queues the held pictures in the order they were asked for, and every later one at once.</summary>
    public void ReleaseHeld()
    {
        var held = _held;
        _held = null;
        if (held is null)
            return;
        foreach (var picture in held)
            _pictures.Prefetch(picture);
    }

    private void Prefetch(Picture picture)
    {
        if (_held is not null)
            _held.Add(picture);
        else
            _pictures.Prefetch(picture);
    }

    /// <summary>After <paramref name="scene"/> was built: starts on the pictures of the scene that followed it last time.</summary>
    public void OnSceneLoaded(string scene)
    {
        _plan.NoteNext(_lastScene, scene);
        _lastScene = scene;
        foreach (var path in _plan.PicturesAfter(scene))
        {
            if (_inner.LoadPicture(path) is { } picture)
                Prefetch(picture);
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
