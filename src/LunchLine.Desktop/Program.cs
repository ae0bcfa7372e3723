using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopCommandLine.Build(Run).Parse(args).Invoke();

    private static int Run(DesktopOptions options)
    {
        using var logs = LoggerFactory.Create(b => b
            .SetMinimumLevel(LogLevel.Information)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            }));
        var log = logs.CreateLogger("Desktop");
        // Checked before the window opens: the store, the backend's database and the logs all live there.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.LogCritical("The data folder {DataDir} cannot be used ({Reason}); choose another with --data-dir", options.DataDir, ex.Message);
            return 1;
        }
        try
        {
            using var host = new DesktopHost(options, logs);
            host.Run();
            return 0;
        }
        catch (DesktopStartException ex)
        {
            log.LogCritical("LunchLine cannot start: {Reason}", ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            log.LogCritical(ex, "LunchLine stopped on an error");
            return 1;
        }
    }
}
