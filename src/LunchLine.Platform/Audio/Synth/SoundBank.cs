using System.Collections.Concurrent;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>The game's sounds: every score of a folder rendered to a clip named after its file.</summary>
public static class SoundBank
{
    /// <summary>The folder of scores below the content root.</summary>
    public const string FolderName = "sounds";

    /// <summary>Renders the shipped sounds: every score in the content root's "sounds" folder.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Load()
        => Load(Path.Combine(LunchLine.Platform.Content.ContentRoot.Find(), FolderName));

    /// <summary>
    /// Renders every "*.json" score in <paramref name="soundsFolder"/> (normally content/sounds), in
    /// parallel, into clips keyed by cue name ("Bell.json" gives "Bell"). A broken score throws a
    /// <see cref="SoundScoreException"/> naming its file.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Load(string soundsFolder) => Load(soundsFolder, null);

    /// <summary>
    /// As <see cref="Load(string)"/>, keeping rendered clips in <paramref name="cacheFolder"/> (for
    /// example under the user's cache folder) so that later runs of the same build read them instead
    /// of rendering; null renders every time.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Load(string soundsFolder, string? cacheFolder)
    {
        if (!Directory.Exists(soundsFolder))
            throw new DirectoryNotFoundException($"The sounds folder '{soundsFolder}' does not exist.");
        var files = Directory.GetFiles(soundsFolder, "*.json");
        var clips = new ConcurrentDictionary<string, AudioClip>(StringComparer.Ordinal);
        // The longest scores go first so that they do not start last and hold up the whole load.
        var order = files.OrderByDescending(f => new FileInfo(f).Length).ToArray();
        try
        {
            Parallel.ForEach(order, file =>
            {
                var clip = LoadFile(file, cacheFolder);
                clips[clip.Name] = clip;
            });
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count > 0 && ex.InnerExceptions[0] is SoundScoreException first)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
            throw;
        }
        return new Dictionary<string, AudioClip>(clips, StringComparer.Ordinal);
    }

    /// <summary>Renders one score file (or reads it from <paramref name="cacheFolder"/>); the clip is named after the file.</summary>
    public static AudioClip LoadFile(string path, string? cacheFolder = null)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var text = File.ReadAllText(path);
        if (cacheFolder is null)
            return Synthesizer.Render(text, name, Path.GetFileName(path));

        var cached = ClipCache.PathFor(cacheFolder, name, text);
        if (ClipCache.TryRead(cached, name) is { } hit)
            return hit;
        var clip = Synthesizer.Render(text, name, Path.GetFileName(path));
        ClipCache.Write(cached, clip);
        return clip;
    }
}
