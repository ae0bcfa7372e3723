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
        try
        {
            using var host = new DesktopHost(options, logs);
            host.Run();
            return 0;
        }
        catch (Exception ex)
        {
            log.LogCritical(ex, "LunchLine stopped on an error");
            return 1;
        }
    }
}
