using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

/// <summary>
/// Frame-time figures over one-second windows, cut at scene changes: frame rate, frame interval percentiles, the
/// CPU time of update and draw, and the bytes allocated per frame by the game loop; and, at the end,
/// the same over the whole run (<see cref="ReportRun"/>). Buffers are made once, so measuring does
/// not disturb what is measured.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1024;
    private const double WindowSeconds = 1;

    // Work beyond one 60 Hz frame's budget shows as a stutter.
    private const double SlowFrameMs = 1000.0 / 60.0;

    private readonly ILogger _log;
    private readonly Func<string> _scene;
    private readonly float[] _intervals = new float[Capacity];
    private readonly float[] _sorted = new float[Capacity];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _count;
    private long _lastFrame = -1;
    private long _windowStart;
    private double _workMs;
    private double _maxWorkMs;
    private long _allocated;
    private long _workStart;
    private long _allocStart;
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private string _windowScene = "";

    // The whole run: work in buckets of RunBucketMs (the last bucket holds everything slower), and the
    // allocations, told apart for the frames that loaded a scene (those build whole object trees).
    private const double RunBucketMs = 0.05;
    private readonly int[] _runWork = new int[4000];
    private long _runFrames;
    private double _runWorkMs;
    private double _runMaxWorkMs;
    private long _runAllocated;
    private long _runAllocatingFrames;
    private long _runLoadFrames;
    private long _runLoadAllocated;
    private string _lastScene = "";
    private readonly int[] _runTick = new int[4000];
    private long _runTicks;
    private double _runTickUs;
    private double _frameTickUs = -1;

    /// <param name="scene">Name of what is on screen, printed with each line.</param>
    public FrameStats(ILogger log, Func<string> scene)
    {
        _log = log;
        _scene = scene;
    }

    /// <summary>Marks the start of a frame's work (update).</summary>
    public void BeginWork()
    {
        _workStart = _clock.ElapsedTicks;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the end of the engine's tick (the game's logic) within a frame's work.</summary>
    public void EndTick(long tickStart) => _frameTickUs = (_clock.ElapsedTicks - tickStart) * 1e6 / Stopwatch.Frequency;

    /// <summary>Now, on the clock <see cref="EndTick"/> expects.</summary>
    public long Now => _clock.ElapsedTicks;

    /// <summary>Marks the end of a frame's work (after draw, before present).</summary>
    public void EndWork()
    {
        var now = _clock.ElapsedTicks;
        var work = (now - _workStart) * 1000.0 / Stopwatch.Frequency;
        _workMs += work;
        _maxWorkMs = Math.Max(_maxWorkMs, work);
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        var scene = _scene();
        NoteRun(work, GC.GetAllocatedBytesForCurrentThread() - _allocStart, !string.Equals(scene, _lastScene, StringComparison.Ordinal));
        _lastScene = scene;
        if (work > SlowFrameMs)
        {
            _log.LogInformation("slow frame: work {Work:F1} ms at {Seconds:F3} s", work, _clock.Elapsed.TotalSeconds);
        }

        if (_lastFrame >= 0 && _count < Capacity)
            _intervals[_count++] = (float)((now - _lastFrame) * 1000.0 / Stopwatch.Frequency);
        else if (_lastFrame < 0)
            _windowStart = now;
        _lastFrame = now;

        var seconds = (now - _windowStart) / (double)Stopwatch.Frequency;
        if (seconds >= WindowSeconds || _count == Capacity || !string.Equals(scene, _windowScene, StringComparison.Ordinal))
        {
            Report(seconds);
            _windowScene = scene;
        }
    }

    private void Report(double seconds)
    {
        var n = _count;
        if (n > 0)
        {
            Array.Copy(_intervals, _sorted, n);
            Array.Sort(_sorted, 0, n);
            _log.LogInformation(
                "{Scene}: frames {Frames} in {Seconds:F2} s = {Fps:F1} fps; interval ms p50 {P50:F2} p95 {P95:F2} p99 {P99:F2} max {Max:F2}; work ms mean {Work:F2} max {MaxWork:F2}; allocated {Alloc} B/frame; collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}",
                _windowScene, n, seconds, n / seconds, Percentile(n, 0.50), Percentile(n, 0.95), Percentile(n, 0.99), _sorted[n - 1], _workMs / n, _maxWorkMs, _allocated / n,
                GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2);
        }
        _count = 0;
        _workMs = 0;
        _maxWorkMs = 0;
        _allocated = 0;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _windowStart = _clock.ElapsedTicks;
    }

    private void NoteRun(double work, long allocated, bool loadedScene)
    {
        _runFrames++;
        _runWorkMs += work;
        _runMaxWorkMs = Math.Max(_runMaxWorkMs, work);
        _runWork[Math.Min(_runWork.Length - 1, (int)(work / RunBucketMs))]++;
        _runAllocated += allocated;
        if (allocated > 0)
            _runAllocatingFrames++;
        if (loadedScene)
        {
            _runLoadFrames++;
            _runLoadAllocated += allocated;
        }
        else if (_frameTickUs >= 0)
        {
            // In microseconds, one a bucket; a frame held for its pictures has no tick.
            _runTicks++;
            _runTickUs += _frameTickUs;
            _runTick[Math.Min(_runTick.Length - 1, (int)_frameTickUs)]++;
        }
        _frameTickUs = -1;
    }

    /// <summary>Logs the figures of the whole run so far: work percentiles and what was allocated, and where.</summary>
    public void ReportRun()
    {
        if (_runFrames == 0)
            return;
        _log.LogInformation(
            "whole run: frames {Frames}; work ms mean {Mean:F2} p50 {P50:F2} p95 {P95:F2} p99 {P99:F2} max {Max:F1}; engine tick (the game's logic, outside scene loads) µs mean {Tick:F1} p50 {TickP50:F0} p99 {TickP99:F0}; allocated {Alloc} B in {AllocFrames} frames, of which {LoadAlloc} B in the {LoadFrames} frames that loaded a scene",
            _runFrames, _runWorkMs / _runFrames, Percentile(_runWork, _runFrames, 0.50, RunBucketMs), Percentile(_runWork, _runFrames, 0.95, RunBucketMs), Percentile(_runWork, _runFrames, 0.99, RunBucketMs), _runMaxWorkMs,
            _runTicks == 0 ? 0 : _runTickUs / _runTicks, Percentile(_runTick, _runTicks, 0.50, 1), Percentile(_runTick, _runTicks, 0.99, 1),
            _runAllocated, _runAllocatingFrames, _runLoadAllocated, _runLoadFrames);
    }

    // The upper edge of the bucket holding that share of the counts (the last bucket is open-ended).
    private static double Percentile(int[] buckets, long count, double p, double bucketWidth)
    {
        var rank = (long)Math.Ceiling(p * count);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
                return (i + 1) * bucketWidth;
        }
        return buckets.Length * bucketWidth;
    }

    private float Percentile(int n, double p) => _sorted[Math.Min(n - 1, (int)(p * n))];
}
