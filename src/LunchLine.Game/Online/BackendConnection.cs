using LunchLine.Backend;
using LunchLine.Backend.Content;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;
using LunchLine.Platform.SignIn;

namespace LunchLine.Game.Online;

/// <summary>
/// How the gateway reaches the backend service in this run: the service in-process over a file in the
/// player's data folder (the default), or the remote server that <see cref="BackendAppSettings.ServerUrl"/>
/// names. The host fills it in from its options and the settings supplied with the build; the gateway
/// opens the client the first time it needs it.
/// </summary>
public sealed record BackendConnection
{
    /// <summary>Folder of the embedded database and the stored sign-in; a temporary folder when empty.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>The app's identity with the service and the ids of its chart, draw tables and rank table.</summary>
    public BackendAppSettings Settings { get; init; } = new();

    /// <summary>How long a synchronous call waits.</summary>
    public TimeSpan TimeOut { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Lets tests hand in a client of their own (for example one whose service fails on purpose).</summary>
    public Func<BackendConnection, IBackendClient>? ClientFactory { get; init; }

    // A record prints every property; the key must not reach a log line through it.
    public override string ToString() =>
        $"BackendConnection {{ {(Settings.ServerUrl.Length == 0 ? "embedded in " + DataFolder : "remote " + Settings.ServerUrl)}, AppId = {Settings.AppId} }}";

    /// <summary>The settings with every id the build left empty taken from the shipped seed data.</summary>
    public BackendAppSettings ResolvedSettings()
    {
        var seed = Path.Combine(ContentRoot.Find(), "backend");
        return File.Exists(Path.Combine(seed, SeedData.IdsFile)) ? Settings.WithSeedIds(SeedData.Load(seed).Ids) : Settings;
    }

    private string? _temporaryFolder;

    /// <summary>
    /// The data folder this run uses: <see cref="DataFolder"/>, or, when it is empty, a fresh temporary folder of this
    /// connection, so that a run told of no folder neither keeps nor meets anyone else's sign-in.
    /// </summary>
    public string Folder => DataFolder.Length > 0 ? DataFolder : _temporaryFolder ??= Directory.CreateTempSubdirectory("lunchline-run-").FullName;

    /// <summary>Opens the client this connection describes.</summary>
    public IBackendClient Open()
    {
        if (ClientFactory is not null)
            return ClientFactory(this);
        var folder = Folder;
        Directory.CreateDirectory(folder);
        var client = new BackendClientOptions { DataFolder = folder, TimeOut = TimeOut };
        if (Settings.ServerUrl.Length > 0)
            return BackendClient.Remote(client, new Uri(Settings.ServerUrl), Settings.AppId, Settings.SignatureKey);
        // The embedded service trusts the device's sign-in stand-ins; a remote server is configured with their public keys.
        return BackendClient.Embedded(client, new BackendOptions
        {
            // In-process the key proves nothing to anyone: a run given none (a test, a tool) gets a throwaway one.
            AppId = Settings.AppId.Length > 0 ? Settings.AppId : "lunchline-embedded",
            SignatureKey = Settings.SignatureKey.Length > 0 ? Settings.SignatureKey : Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
            IdentityProviders = LocalIdentityProvider.TrustedProviders(folder, Settings.GoogleWebClientId),
        });
    }
}
