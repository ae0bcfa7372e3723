using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

/// <summary>
/// Which pictures each scene loads and which scene came after it, learned while the game runs and
/// kept in the data folder for the next start. While a scene plays, the pictures of the scene that
/// followed it last time are made ahead (see <see cref="PrefetchingResources"/>), so that when it
/// comes (the title after the splash, the game after the title) its first frame need not wait for
/// them. A first start knows nothing yet, and then the scene simply waits for its pictures
/// (<see cref="ScenePreparation"/>); pictures that no longer exist are passed over.
/// </summary>
internal sealed class ScenePicturePlan
{
    public const string FileName = "scene-pictures.txt";

    // Lines are "scene<TAB>picture path" or ">scene<TAB>next scene".
    private const char Separator = '\t';
    private const char NextMark = '>';

    // Far above what the content holds; a damaged file cannot make the game prefetch without end.
    private const int MaxPicturesPerScene = 4096;

    private readonly Dictionary<string, HashSet<string>> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _next = new(StringComparer.Ordinal);
    private bool _changed;

    /// <summary>The plan saved in <paramref name="file"/>; empty when there is none or it cannot be read.</summary>
    public static ScenePicturePlan Load(string file, ILogger log)
    {
        var plan = new ScenePicturePlan();
        try
        {
            if (!File.Exists(file))
                return plan;
            foreach (var line in File.ReadLines(file))
            {
                var tab = line.IndexOf(Separator, StringComparison.Ordinal);
                if (tab <= 0 || tab == line.Length - 1)
                    continue;
                var (key, value) = (line[..tab], line[(tab + 1)..]);
                if (key[0] == NextMark)
                {
                    if (key.Length > 1)
                        plan._next[key[1..]] = value;
                }
                else
                {
                    plan.Add(key, value);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The scene picture plan {File} cannot be read ({Reason}); scenes wait for their pictures", file, ex.Message);
        }
        plan._changed = false;
        return plan;
    }

    /// <summary>Notes that <paramref name="scene"/> loaded the picture at <paramref name="path"/>.</summary>
    public void NotePicture(string scene, string path)
    {
        if (scene.Length > 0 && path.Length > 0 && !path.Contains('\n', StringComparison.Ordinal))
            Add(scene, path);
    }

    /// <summary>Notes that <paramref name="next"/> came after <paramref name="scene"/>.</summary>
    public void NoteNext(string scene, string next)
    {
        if (scene.Length == 0 || next.Length == 0 || scene == next)
            return;
        if (!_next.TryGetValue(scene, out var known) || known != next)
        {
            _next[scene] = next;
            _changed = true;
        }
    }

    /// <summary>The pictures of the scene that came after <paramref name="scene"/> last time (none when unknown).</summary>
    public IReadOnlyCollection<string> PicturesAfter(string scene) =>
        _next.TryGetValue(scene, out var next) && _pictures.TryGetValue(next, out var pictures) ? pictures : [];

    /// <summary>Writes the plan when it learned something; a failure is logged and otherwise ignored.</summary>
    public void Save(string file, ILogger log)
    {
        if (!_changed)
            return;
        try
        {
            var temp = file + ".tmp";
            using (var writer = new StreamWriter(temp))
            {
                foreach (var (scene, next) in _next)
                    writer.Write($"{NextMark}{scene}{Separator}{next}\n");
                foreach (var (scene, pictures) in _pictures)
                {
                    foreach (var path in pictures)
                        writer.Write($"{scene}{Separator}{path}\n");
                }
            }
            File.Move(temp, file, overwrite: true);
            _changed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The scene picture plan cannot be saved to {File} ({Reason})", file, ex.Message);
        }
    }

    private void Add(string scene, string path)
    {
        if (!_pictures.TryGetValue(scene, out var pictures))
            _pictures[scene] = pictures = new HashSet<string>(StringComparer.Ordinal);
        if (pictures.Count < MaxPicturesPerScene && pictures.Add(path))
            _changed = true;
    }
}
