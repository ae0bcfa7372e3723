using System.Diagnostics;

namespace LunchLine.EndToEnd.Tests;

/// <summary>
/// An X display for tests that open a real window: the one named by DISPLAY, or else a private Xvfb
/// started for the test run (when Xvfb is installed) and stopped afterwards.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process? _xvfb;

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
            Name = $":{number}";
        else
            Reason = "Xvfb did not start";
    }

    /// <summary>The display to use, or null when there is none (see <see cref="Reason"/>).</summary>
    public string? Name { get; }

    public string Reason { get; } = "";

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}
