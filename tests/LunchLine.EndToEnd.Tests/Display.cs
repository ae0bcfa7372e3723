using System.Diagnostics;

namespace LunchLine.EndToEnd.Tests;

/// <summary>
/// An X display for tests that open a real window: the one named by DISPLAY, or else a private Xvfb
/// started for the test run (when Xvfb is installed) and stopped afterwards. Test classes run in
/// parallel, each with this fixture: they share one private Xvfb, which the last of them stops.
/// </summary>
public sealed class Display : IDisposable
{
    private static readonly Lock Gate = new();
    private static Process? _xvfb;
    private static int _xvfbNumber;
    private static string? _xvfbName;
    private static int _users;

    private readonly bool _sharesXvfb;

    public Display()
    {
        var named = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(named))
        {
            Name = named;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Reason = "no DISPLAY is set and Xvfb is not installed";
            return;
        }
        lock (Gate)
        {
            _xvfbName ??= StartXvfb(xvfb);
            if (_xvfbName is null)
            {
                Reason = "Xvfb did not start";
                return;
            }
            _users++;
            _sharesXvfb = true;
            Name = _xvfbName;
        }
    }

    /// <summary>The display to use, or null when there is none (see <see cref="Reason"/>).</summary>
    public string? Name { get; }

    public string Reason { get; } = "";

    // Called under the gate, so two fixtures never pick the same free number.
    private static string? StartXvfb(string xvfb)
    {
        var number = 140;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
            number++;
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x2000x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        var socket = $"/tmp/.X11-unix/X{number}";
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
            Thread.Sleep(50);
        if (File.Exists(socket))
        {
            _xvfbNumber = number;
            return $":{number}";
        }
        StopXvfb();
        return null;
    }

    private static void StopXvfb()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
        _xvfb = null;
        _xvfbName = null;
        // A killed X server leaves its socket and lock file, which would keep its number taken.
        if (_xvfbNumber != 0)
        {
            File.Delete($"/tmp/.X11-unix/X{_xvfbNumber}");
            File.Delete($"/tmp/.X{_xvfbNumber}-lock");
            _xvfbNumber = 0;
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_sharesXvfb)
            return;
        lock (Gate)
        {
            if (--_users == 0)
                StopXvfb();
        }
    }
}
