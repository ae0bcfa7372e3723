using System.Runtime.CompilerServices;
using LunchLine.Backend;
using LunchLine.Backend.Content;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Online;

/// <summary>
/// How the gateway reaches the backend service in this run. The host builds the transport (the service
/// in-process over a file in the player's data folder, or HTTP to the server that
/// <see cref="BackendAppSettings.ServerUrl"/> names) and hands it over in <see cref="AppOptions.Backend"/>;
/// the gateway opens the client the first time it needs it. The game itself never sees the service's parts.
/// </summary>
public sealed record BackendConnection
{
    private static readonly ConditionalWeakTable<Engine, BackendConnection> Attached = [];

    /// <summary>Folder of the stored sign-in; a temporary folder when empty.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>The app's identity with the service and the ids of its chart, draw tables and rank table.</summary>
    public BackendAppSettings Settings { get; init; } = new();

    /// <summary>How long a synchronous call waits.</summary>
    public TimeSpan TimeOut { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Makes the transport to the service, given the data folder in use; called once per client.</summary>
    public Func<string, IBackendTransport>? Transport { get; init; }

    /// <summary>Lets tests hand in a client of their own (for example one whose service fails on purpose).</summary>
    public Func<BackendConnection, IBackendClient>? ClientFactory { get; init; }

    /// <summary>The connection of <paramref name="engine"/>'s run: what the app attached, else one without a service.</summary>
    public static BackendConnection Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Attached.TryGetValue(engine, out var connection) ? connection : new BackendConnection();
    }

    /// <summary>Makes this the connection of <paramref name="engine"/>'s run; the gateway reads it when it is created.</summary>
    public void AttachTo(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Attached.AddOrUpdate(engine, this);
    }

    // A record prints every property; the key must not reach a log line through it.
    public override string ToString() =>
        $"BackendConnection {{ {(Settings.ServerUrl.Length == 0 ? "embedded in " + DataFolder : "remote " + Settings.ServerUrl)}, AppId = {Settings.AppId} }}";

    /// <summary>The settings with every id the build left empty taken from the shipped seed data.</summary>
    public BackendAppSettings ResolvedSettings()
    {
        var seed = Path.Combine(ContentRoot.Find(), "backend");
        return File.Exists(Path.Combine(seed, SeedIds.FileName)) ? Settings.WithSeedIds(SeedIds.Load(seed)) : Settings;
    }

    private string? _temporaryFolder;

    /// <summary>
    /// The data folder this run uses: <see cref="DataFolder"/>, or, when it is empty, a fresh temporary folder of this
    /// connection, so that a run told of no folder neither keeps nor meets anyone else's sign-in.
    /// </summary>
    public string Folder => DataFolder.Length > 0 ? DataFolder : _temporaryFolder ??= Directory.CreateTempSubdirectory("lunchline-run-").FullName;

    /// <summary>
    /// Opens the client this connection describes. A run without a service, or a service that cannot be opened
    /// (a data folder that cannot be used), gets a client whose every call fails with "503" and the reason, so the
    /// game reports it like a network failure instead of crashing.
    /// </summary>
    public IBackendClient Open()
    {
        if (ClientFactory is not null)
            return ClientFactory(this);
        var folder = Folder;
        var options = new BackendClientOptions { DataFolder = folder, TimeOut = TimeOut };
        if (Transport is null)
            return new BackendClient(new UnavailableTransport("This run has no backend service."), options);
        try
        {
            Directory.CreateDirectory(folder);
            return new BackendClient(Transport(folder), options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or InvalidDataException)
        {
            return new BackendClient(new UnavailableTransport("The backend service cannot be opened: " + e.Message), options);
        }
    }

    /// <summary>Stands where a service could not be had: every call fails with "503" and the reason.</summary>
    internal sealed class UnavailableTransport(string reason) : IBackendTransport
    {
        public const string KindName = "unavailable";

        public string Kind => KindName;

        public Task<BackendResult> SendAsync(string operation, System.Text.Json.Nodes.JsonObject? args, string? bearerToken, CancellationToken cancellation) =>
            Task.FromResult(BackendResult.Fail("503", reason));

        public void Dispose() { }
    }
}
