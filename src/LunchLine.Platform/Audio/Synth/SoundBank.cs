using System.Collections.Concurrent;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>The game's sounds: every score of a folder rendered to a clip named after its file.</summary>
public static class SoundBank
{
    /// <summary>
    /// Renders every "*.json" score in <paramref name="soundsFolder"/> (normally content/sounds), in
    /// parallel, into clips keyed by cue name ("Bell.json" gives "Bell"). A broken score throws a
    /// <see cref="SoundScoreException"/> naming its file.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Load(string soundsFolder)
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
                var clip = LoadFile(file);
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

    /// <summary>Renders one score file; the clip is named after the file.</summary>
    public static AudioClip LoadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return Synthesizer.Render(File.ReadAllText(path), name, Path.GetFileName(path));
    }
}
