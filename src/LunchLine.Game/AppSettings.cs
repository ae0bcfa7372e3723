using LunchLine.Game.Presentation;
using LunchLine.Platform.Backend;

namespace LunchLine.Game;

/// <summary>
/// Settings supplied with the build: the app's accounts with outside services. The desktop reads
/// them from appsettings.json beside the binary, overridable by environment variables; secrets never
/// live in code.
/// </summary>
public sealed record AppSettings
{
    /// <summary>The backend client's identity, server and table ids (section "Backend").</summary>
    public BackendAppSettings Backend { get; init; } = new();

    /// <summary>The ad units and the ads stand-in's fill (section "Ads").</summary>
    public AdsSettings Ads { get; init; } = new();
}
