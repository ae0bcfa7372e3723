using LunchLine.Game;
using Microsoft.Extensions.Configuration;

namespace LunchLine.Desktop;

/// <summary>
/// Reads the settings supplied with the build: appsettings.json beside the binary, then environment
/// variables prefixed LUNCHLINE_ with "__" between levels (LUNCHLINE_Backend__AppId).
/// </summary>
internal static class DesktopSettings
{
    public const string EnvironmentPrefix = "LUNCHLINE_";

    public static AppSettings Load()
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .Build();
        return new AppSettings
        {
            Backend = config.GetSection("Backend").Get<BackendSettings>() ?? new BackendSettings(),
        };
    }
}
