using LunchLine.Desktop.Rendering;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupMarks.MainEntered();
        // What the window does not need to open is made on workers meanwhile: the logging pipeline
        // (its service container takes tens of milliseconds) and the SVG library's first picture.
        var logs = Task.Run(CreateLogs);
        var svgWarmUp = SvgRasterizer.WarmUpAsync();
        try
        {
            return DesktopCommandLine.Build(options => Run(options, logs, svgWarmUp)).Parse(args).Invoke();
        }
        finally
        {
            logs.GetAwaiter().GetResult().Dispose();
        }
    }

    private static ILoggerFactory CreateLogs() => LoggerFactory.Create(b => b
        .SetMinimumLevel(LogLevel.Information)
        .AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss.fff ";
        }));

    private static int Run(DesktopOptions options, Task<ILoggerFactory> logsMade, Task svgWarmUp)
    {
        StartupMarks.Mark("command line");
        // Checked before the window opens: the store, the backend's database and the logs all live there.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log(logsMade).LogCritical("The data folder {DataDir} cannot be used ({Reason}); choose another with --data-dir", options.DataDir, ex.Message);
            return 1;
        }
        try
        {
            using var host = new DesktopHost(options, logsMade, svgWarmUp);
            StartupMarks.Mark("run");
            host.Run();
            return 0;
        }
        catch (DesktopStartException ex)
        {
            Log(logsMade).LogCritical("LunchLine cannot start: {Reason}", ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            Log(logsMade).LogCritical(ex, "LunchLine stopped on an error");
            return 1;
        }
    }

    private static ILogger Log(Task<ILoggerFactory> logsMade) => logsMade.GetAwaiter().GetResult().CreateLogger("Desktop");
}
