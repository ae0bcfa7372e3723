using System.Collections.Concurrent;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// The clips of a sounds folder, rendered by the synthesiser in the background and kept for the whole
/// process: the first <see cref="Start"/> (or the first clip asked for) queues every score on the thread
/// pool, and <see cref="Clip"/> waits only for the score it needs. One instance per folder, shared by every
/// engine of the process (the samples never change), so test runs render each score once.
/// </summary>
public sealed class SynthesizedSounds
{
    private static readonly ConcurrentDictionary<string, SynthesizedSounds> ByFolder = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Lazy<Task<AudioClip>>> _renders;
    private int _started;

    private SynthesizedSounds(string folder)
    {
        Folder = folder;
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        _renders = new Dictionary<string, Lazy<Task<AudioClip>>>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = file;
            _renders[Path.GetFileNameWithoutExtension(file)] =
                new Lazy<Task<AudioClip>>(() => Task.Run(() => SoundBank.LoadFile(path)), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The sounds of the "sounds" folder below a content root.</summary>
    public static SynthesizedSounds ForContent(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var folder = Path.GetFullPath(Path.Combine(contentRoot, SoundBank.FolderName));
        return ByFolder.GetOrAdd(folder, static f => new SynthesizedSounds(f));
    }

    public string Folder { get; }

    /// <summary>Every cue that has a score, in name order.</summary>
    public IReadOnlyList<string> Cues => [.. _renders.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Queues every score that is not rendered yet, the longest first; returns at once.</summary>
    public SynthesizedSounds Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            return this;
        // Long tunes take the most time; starting them first keeps the whole set short.
        foreach (var cue in _renders.Keys.OrderByDescending(c => new FileInfo(Path.Combine(Folder, c + ".json")).Length))
            _ = _renders[cue].Value;
        return this;
    }

    /// <summary>Finishes when every score has been rendered (it starts them if they are not running yet).</summary>
    public Task AllRendered()
    {
        Start();
        return Task.WhenAll(_renders.Values.Select(r => r.Value));
    }

    /// <summary>
    /// The rendered clip of a cue (waiting for its render if it is still running), or null when the folder
    /// has no score of that name. A broken score throws its <see cref="SoundScoreException"/>.
    /// </summary>
    public AudioClip? Clip(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (!_renders.TryGetValue(cue, out var render))
            return null;
        Start();
        return render.Value.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A clip source for one set of resources: the shared samples under a clip object of its own (a host
    /// keeps its sound buffer on the clip, and every engine has its own host). A broken score gives no clip,
    /// so the game plays on without that one sound (and says so when it is asked for); hosts report the fault
    /// itself through <see cref="AllRendered"/>.
    /// </summary>
    public Func<string, AudioClip?> ClipSource() => cue =>
    {
        AudioClip? shared;
        try
        {
            shared = Clip(cue);
        }
        catch (SoundScoreException)
        {
            return null;
        }
        return shared is null ? null : new AudioClip(shared.Name, shared.Samples, shared.SampleRate, shared.Channels);
    };
}
