using System.Security.Cryptography;
using LunchLine.Game;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Configuration;

namespace LunchLine.Desktop;

/// <summary>
/// Reads the settings supplied with the build: appsettings.json beside the binary, then environment
/// variables prefixed LUNCHLINE_ with "__" between levels (LUNCHLINE_Backend__SignatureKey).
/// </summary>
internal static class DesktopSettings
{
    public const string EnvironmentPrefix = "LUNCHLINE_";

    /// <summary>The app id the embedded service runs under when the build names none.</summary>
    public const string EmbeddedAppId = "lunchline-embedded";

    /// <param name="backendUrl">The --backend option: a remote server instead of the embedded one.</param>
    public static AppSettings Load(string? backendUrl)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .Build();
        var backend = config.GetSection("Backend").Get<BackendAppSettings>() ?? new BackendAppSettings();
        if (backendUrl is not null)
            backend.ServerUrl = backendUrl;
        if (backend.ServerUrl.Length == 0)
        {
            // The embedded service and its client share one process and one settings object: its
            // key proves nothing to anyone, so a fresh random one serves when the build has none.
            if (backend.AppId.Length == 0)
                backend.AppId = EmbeddedAppId;
            if (backend.SignatureKey.Length == 0)
                backend.SignatureKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        }
        // Ad units are not secrets; the defaults are the build's own units and a setting may replace them.
        var ads = config.GetSection("Ads").Get<LunchLine.Game.Presentation.AdsSettings>() ?? new LunchLine.Game.Presentation.AdsSettings();
        return new AppSettings { Backend = backend, Ads = ads };
    }
}
