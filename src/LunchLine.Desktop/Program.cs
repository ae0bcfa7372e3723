using System.Runtime.CompilerServices;
using LunchLine.Desktop.Rendering;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupMarks.MainEntered();
        // What the window does not need to open is made on workers meanwhile: the logging pipeline
        // (its service container takes tens of milliseconds) and the SVG library's first picture;
        // and the window library's bindings are loaded while the command line is read.
        var logs = Task.Run(CreateLogs);
        var svgWarmUp = SvgRasterizer.WarmUpAsync();
        _ = Task.Run(LoadWindowLibrary);
        try
        {
            return DesktopCommandLine.Build(options => Run(options, logs, svgWarmUp)).Parse(args).Invoke();
        }
        finally
        {
            logs.GetAwaiter().GetResult().Dispose();
        }
    }

    // MonoGame binds every SDL function it uses (a native library load and a few hundred delegates)
    // in one class constructor, which the window's constructor would otherwise run on the main
    // thread. Only a head start: if the class is not there by that name, the window binds it itself.
    private static void LoadWindowLibrary()
    {
        if (typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl") is { } bindings)
            RuntimeHelpers.RunClassConstructor(bindings.TypeHandle);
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
