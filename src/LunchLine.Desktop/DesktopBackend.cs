using LunchLine.Backend;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;
using LunchLine.Platform.SignIn;

namespace LunchLine.Desktop;

/// <summary>The service the desktop game talks to: HTTP to the server the settings name, or the embedded service in the data folder.</summary>
internal static class DesktopBackend
{
    public static BackendConnection Connection(string dataDir, BackendAppSettings settings, string contentRoot) => new()
    {
        DataFolder = dataDir,
        Settings = settings,
        Transport = settings.ServerUrl.Length > 0
            ? _ => new RemoteTransport(new Uri(settings.ServerUrl), settings.AppId, settings.SignatureKey)
            : folder => EmbeddedTransport.OpenIn(folder, new BackendOptions
            {
                AppId = settings.AppId,
                SignatureKey = settings.SignatureKey,
                // The embedded service trusts the device's sign-in stand-ins; a remote server is configured with their public keys.
                IdentityProviders = LocalIdentityProvider.TrustedProviders(folder, settings.GoogleWebClientId),
                SeedFolder = Path.Combine(contentRoot, "backend"),
            }),
    };
}
