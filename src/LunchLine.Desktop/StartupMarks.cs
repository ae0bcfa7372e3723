using System.Diagnostics;
using System.Text;

namespace LunchLine.Desktop;

/// <summary>
/// Where a start-up's time goes, from the process start to the first frame presented: each step
/// of the way marks the moment it finished, and the first present writes them all on one line.
/// Marks cost a clock read; the process start time is looked up only when the line is written.
/// </summary>
internal static class StartupMarks
{
    private const int Capacity = 32;
    private static readonly (string Step, long At, long Jitted)[] Marks = new (string, long, long)[Capacity];
    private static readonly object Gate = new();
    private static long _mainTimestamp;
    private static DateTime _mainUtc;
    private static int _count;

    /// <summary>Called first thing in Main: the clock the other marks count from.</summary>
    public static void MainEntered()
    {
        _mainTimestamp = Stopwatch.GetTimestamp();
        _mainUtc = DateTime.UtcNow;
    }

    /// <summary>Notes that <paramref name="step"/> finished now (from any thread; later marks past the capacity are dropped).</summary>
    public static void Mark(string step)
    {
        var now = Stopwatch.GetTimestamp();
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        lock (Gate)
        {
            if (_count < Capacity)
                Marks[_count++] = (step, now, jitted);
        }
    }

    /// <summary>Seconds from the process start to now.</summary>
    public static double SinceProcessStart() => RuntimeStartSeconds() + Stopwatch.GetElapsedTime(_mainTimestamp).TotalSeconds;

    /// <summary>"main 0.081 s, options 0.090 s, ...": each mark in seconds after the process started, in the order they came.</summary>
    public static string Describe()
    {
        var runtime = RuntimeStartSeconds();
        var line = new StringBuilder().Append("main ").Append(runtime.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(" s");
        lock (Gate)
        {
            foreach (var (step, at, jitted) in Marks.AsSpan(0, _count))
            {
                var seconds = runtime + (at - _mainTimestamp) / (double)Stopwatch.Frequency;
                line.Append(", ").Append(step).Append(' ').Append(seconds.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(" s");
                line.Append(" (").Append(jitted).Append(" jitted)");
            }
        }
        return line.ToString();
    }

    // The runtime's own start, before any of our code ran (the process clock ticks in 10 ms on Linux).
    private static double RuntimeStartSeconds()
    {
        if (_mainTimestamp == 0)
            MainEntered();
        using var self = Process.GetCurrentProcess();
        return Math.Max(0, (_mainUtc - self.StartTime.ToUniversalTime()).TotalSeconds);
    }
}
