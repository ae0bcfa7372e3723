using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend;

/// <summary>
/// The backend core in-process over a SQLite file. Arguments and answers are copied through their JSON
/// text, as over the wire, so the caller can never share a node with the service.
/// </summary>
public sealed class EmbeddedTransport : IBackendTransport
{
    private readonly BackendCore _core;
    private readonly string _appId;
    private readonly string _key;

    /// <summary>Runs the calls on <paramref name="core"/> in this process, proving the app as a remote call would.</summary>
    public EmbeddedTransport(BackendCore core, string appId, string signatureKey)
    {
        _core = core;
        _appId = appId;
        _key = signatureKey;
    }

    /// <summary>The service's database in the player's data folder.</summary>
    public const string DatabaseFileName = "backend.db";

    /// <summary>Opens (or creates) the service's database in <paramref name="dataFolder"/>.</summary>
    public static EmbeddedTransport OpenIn(string dataFolder, BackendOptions service, TimeProvider? time = null) =>
        Open(Path.Combine(dataFolder, DatabaseFileName), service, time);

    /// <summary>Opens (or creates) the service's database at <paramref name="databasePath"/>.</summary>
    public static EmbeddedTransport Open(string databasePath, BackendOptions service, TimeProvider? time = null) =>
        new(new BackendCore(new SqliteStore(databasePath), service, time), service.AppId, service.SignatureKey);

    /// <inheritdoc/>
    public string Kind => "embedded";

    /// <summary>The service the calls run on.</summary>
    public BackendCore Core => _core;

    /// <inheritdoc/>
    public Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation)
    {
        var copy = args is null ? null : JsonNode.Parse(args.ToJsonString())!.AsObject();
        // Off the caller's thread (the game's frame): reads run on whichever thread starts them, and the
        // wait for a write's commit then holds no thread at all.
        return Task.Run(async () =>
        {
            var result = await _core.InvokeAsync(operation, copy, new CallContext(_appId, _key, bearerToken, "embedded"), cancellation).ConfigureAwait(false);
            return result with { Json = result.Json is null ? null : JsonNode.Parse(result.Json.ToJsonString()) };
        }, cancellation);
    }

    /// <inheritdoc/>
    public void Dispose() => _core.Dispose();
}
