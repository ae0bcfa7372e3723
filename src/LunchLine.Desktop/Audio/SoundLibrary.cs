using System.Diagnostics;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop.Audio;

/// <summary>
/// The game's sound cues, synthesised from their scores in the background: the cues the game
/// needs first (the splash sting, the title music) from the moment this is made, the others once
/// <see cref="StartRest"/> is called, so that making them (the synthesiser is heavy on CPU and
/// memory) does not cost the splash its frames. A broken or missing score is logged once and the
/// cue stays silent.
/// </summary>
internal sealed class SoundLibrary
{
    private readonly Dictionary<string, ClaimableJob<AudioClip?>> _byCue = new(StringComparer.Ordinal);
    private readonly List<ClaimableJob<AudioClip?>> _first = [];
    private readonly List<ClaimableJob<AudioClip?>> _rest = [];
    private readonly ILogger _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _restStarted;

    public SoundLibrary(string soundsFolder, IReadOnlyList<string> firstCues, ILogger log)
    {
        _log = log;
        if (!Directory.Exists(soundsFolder))
        {
            log.LogWarning("No sounds folder at {Folder}; the game is silent", soundsFolder);
            return;
        }
        // Short effects first: they are quick to make and a scene may want one at any moment.
        foreach (var file in Directory.GetFiles(soundsFolder, "*.json").OrderBy(f => new FileInfo(f).Length))
        {
            var cue = Path.GetFileNameWithoutExtension(file);
            var job = new ClaimableJob<AudioClip?>(() => Render(file));
            _byCue[cue] = job;
            if (firstCues.Contains(cue, StringComparer.Ordinal))
                _first.Add(job.Queue(TaskScheduler.Default));
            else
                _rest.Add(job);
        }
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until the first cues are made; false when they are late.</summary>
    public bool WaitForFirstCues(TimeSpan timeout) =>
        Task.WaitAll([.. _first.Select(j => j.Completion)], timeout);

    /// <summary>Starts making every other cue in the background (once).</summary>
    public void StartRest()
    {
        if (Interlocked.Exchange(ref _restStarted, 1) != 0)
            return;
        // Two at a time (the synthesiser's own parallel loops take the scheduler of the task they
        // run in), so that the scene on screen keeps the other cores.
        var scheduler = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, 2).ConcurrentScheduler;
        foreach (var job in _rest)
            job.Queue(scheduler);
        _ = Task.WhenAll(_byCue.Values.Select(j => j.Completion)).ContinueWith(
            _ => _log.LogInformation("{Count} sound cues ready after {Ms} ms", _byCue.Count, _clock.ElapsedMilliseconds),
            TaskScheduler.Default);
    }

    /// <summary>
    /// The clip of a cue, or null when there is no such cue or its score is broken. A cue not made
    /// yet is made now on the calling thread (or waited for when a worker is already at it).
    /// </summary>
    public AudioClip? Get(string cue) => _byCue.TryGetValue(cue, out var job) ? job.Take() : null;

    private AudioClip? Render(string file)
    {
        try
        {
            return SoundBank.LoadFile(file);
        }
        catch (Exception ex)
        {
            // A broken score (or a fault of the synthesiser on it) silences that cue, never the game.
            _log.LogError("Sound {File} cannot be made: {Reason}", Path.GetFileName(file), ex.Message);
            return null;
        }
    }
}
