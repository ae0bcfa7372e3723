using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Audio.Synth;

/// <summary>
/// The clips of a sounds folder, rendered by the synthesiser in the background and kept for the whole
/// process. One instance per folder, shared by every engine of the process (the samples never change), so
/// test runs render each score once.
/// <para>
/// A host chooses when the work happens: <see cref="StartFirst"/> queues a few cues at once (what the first
/// screen plays), <see cref="Start"/> queues every other score, optionally only a few at a time so that a
/// scene on screen keeps its frames. A clip asked for before anyone started it is rendered on the asking
/// thread (or waited for when a worker is already at it); its neighbours are not started by that.
/// </para>
/// </summary>
public sealed class SynthesizedSounds
{
    private static readonly ConcurrentDictionary<string, SynthesizedSounds> ByFolder = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Render> _renders;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _started;

    private SynthesizedSounds(string folder)
    {
        Folder = folder;
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        _renders = new Dictionary<string, Render>(StringComparer.Ordinal);
        foreach (var file in files)
            _renders[Path.GetFileNameWithoutExtension(file)] = new Render(file, new FileInfo(file).Length);
    }

    /// <summary>The sounds of the "sounds" folder below a content root.</summary>
    public static SynthesizedSounds ForContent(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var folder = Path.GetFullPath(Path.Combine(contentRoot, SoundBank.FolderName));
        return ByFolder.GetOrAdd(folder, static f => new SynthesizedSounds(f));
    }

    /// <summary>The folder of the scores.</summary>
    public string Folder { get; }

    /// <summary>Every cue that has a score, in name order.</summary>
    public IReadOnlyList<string> Cues => [.. _renders.Keys.Order(StringComparer.Ordinal)];

    /// <summary>True once the cue's clip is made (or its score has failed); false for a cue without a score.</summary>
    public bool IsReady(string cue) => _renders.TryGetValue(cue, out var render) && render.Completion.IsCompleted;

    /// <summary>
    /// Logs every broken score once, as an error naming its file (the cue stays silent), a missing folder
    /// as a warning, and how long the whole set took once it is made.
    /// </summary>
    public SynthesizedSounds LogTo(ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(Folder))
        {
            log.LogWarning("No sounds folder at {Folder}; the game is silent", Folder);
            return this;
        }
        foreach (var render in _renders.Values)
        {
            _ = render.Completion.ContinueWith(
                t => log.LogError("Sound {File} cannot be made: {Reason}", render.FileName, t.Exception!.InnerException!.Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        _ = Task.WhenAll(_renders.Values.Select(r => r.Completion)).ContinueWith(
            _ => log.LogInformation("{Count} sound cues ready after {Ms} ms", _renders.Count, _clock.ElapsedMilliseconds),
            TaskScheduler.Default);
        return this;
    }

    /// <summary>Queues the given cues on the thread pool at once (cues without a score are ignored); returns at once.</summary>
    public SynthesizedSounds StartFirst(IEnumerable<string> cues)
    {
        ArgumentNullException.ThrowIfNull(cues);
        foreach (var cue in cues)
        {
            if (_renders.TryGetValue(cue, out var render))
                render.Queue(TaskScheduler.Default);
        }
        return this;
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until the given cues are made; false when they are late.</summary>
    public bool WaitFor(IEnumerable<string> cues, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(cues);
        var pending = cues.Where(_renders.ContainsKey).Select(c => (Task)_renders[c].Completion).ToArray();
        try
        {
            return Task.WhenAll(pending).Wait(timeout);
        }
        catch (AggregateException)
        {
            // A broken score is finished too: it is reported through LogTo or AllRendered, not here.
            return true;
        }
    }

    /// <summary>
    /// Queues every score that is not made or being made yet (once); returns at once. Without a limit they
    /// all go to the thread pool, the longest first, so the whole set is ready soonest. With
    /// <paramref name="maxParallel"/> only that many render at a time (the synthesiser's own parallel loops
    /// run on the scheduler of the task they are in, so they keep to the limit too), the shortest first:
    /// effects are quick and a scene may want one at any moment.
    /// </summary>
    public SynthesizedSounds Start(int? maxParallel = null)
    {
        if (maxParallel is < 1)
            throw new ArgumentOutOfRangeException(nameof(maxParallel), maxParallel, "At least one score must render at a time.");
        if (Interlocked.Exchange(ref _started, 1) == 1)
            return this;
        if (maxParallel is { } limit)
        {
            var scheduler = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, limit).ConcurrentScheduler;
            foreach (var render in _renders.Values.OrderBy(r => r.Size))
                render.Queue(scheduler);
        }
        else
        {
            foreach (var render in _renders.Values.OrderByDescending(r => r.Size))
                render.Queue(TaskScheduler.Default);
        }
        return this;
    }

    /// <summary>Finishes when every score has been made (it starts them if they are not running yet); faults with the first broken score.</summary>
    public Task AllRendered()
    {
        Start();
        return Task.WhenAll(_renders.Values.Select(r => r.Completion));
    }

    /// <summary>
    /// The rendered clip of a cue, or null when the folder has no score of that name. A cue nobody has
    /// started is rendered here; one a worker is at is waited for. A broken score throws its
    /// <see cref="SoundScoreException"/>.
    /// </summary>
    public AudioClip? Clip(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        return _renders.TryGetValue(cue, out var render) ? render.Take() : null;
    }

    /// <summary>
    /// A clip source for one set of resources: the shared samples under a clip object of its own (a host
    /// keeps its sound buffer on the clip, and every engine has its own host). A broken score (or any fault of
    /// the synthesiser on it) gives no clip,
    /// so the game plays on without that one sound; hosts report the fault itself through <see cref="LogTo"/>
    /// or <see cref="AllRendered"/>. With <paramref name="startAll"/> the first clip asked for starts every
    /// score (hosts that do not plan the work themselves); without, only the cue asked for is made.
    /// </summary>
    public Func<string, AudioClip?> ClipSource(bool startAll = true) => cue =>
    {
        if (startAll)
            Start();
        AudioClip? shared;
        try
        {
            shared = Clip(cue);
        }
        catch (Exception)
        {
            return null;
        }
        return shared is null ? null : new AudioClip(shared.Name, shared.Samples, shared.SampleRate, shared.Channels);
    };

    /// <summary>One score's render: queued for a worker, or taken over by a thread that needs it first.</summary>
    private sealed class Render(string file, long size)
    {
        private readonly TaskCompletionSource<AudioClip> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _claimed;

        public string FileName { get; } = Path.GetFileName(file);

        public long Size { get; } = size;

        public Task<AudioClip> Completion => _done.Task;

        public void Queue(TaskScheduler scheduler)
        {
            if (Volatile.Read(ref _claimed) == 0)
                _ = Task.Factory.StartNew(RunIfUnclaimed, CancellationToken.None, TaskCreationOptions.None, scheduler);
        }

        public AudioClip Take()
        {
            RunIfUnclaimed();
            return _done.Task.GetAwaiter().GetResult();
        }

        private void RunIfUnclaimed()
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0)
                return;
            try
            {
                _done.SetResult(SoundBank.LoadFile(file));
            }
            catch (Exception ex)
            {
                // Any fault of the synthesiser on a score silences that cue, never the game.
                _done.SetException(ex);
            }
        }
    }
}
