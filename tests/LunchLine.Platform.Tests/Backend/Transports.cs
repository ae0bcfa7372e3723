/*
 * Gives the backend tests clients whose transport is chosen by a kind string. Start opens the
 * service on its own temporary database, Client then makes any number of clients for it, and
 * DisposeAsync closes everything and deletes the database. The constructor is private, so an
 * instance is obtained through Start and its service is up before a client can be made.
 */
using LunchLine.Backend;
using LunchLine.Platform.Backend;
using LunchLine.Server;
using Microsoft.AspNetCore.Builder;

namespace LunchLine.Platform.Tests.Backend;

/// <summary>Clients over either transport: the core in-process, or the real server on a loopback port.</summary>
public sealed class Transports : IAsyncDisposable
{
    /// <summary>
    /// The service and the remote clients both take the id and key from these constants, which
    /// keeps the two sides matching.
    /// </summary>
    public const string AppId = "sdk-test-app";
    public const string Key = "sdk-test-key";

    public static readonly TheoryData<string> Kinds = new() { "embedded", "remote" };

    /// <summary>
    /// Clients are disposed by DisposeAsync, so tests need not do it themselves.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    private readonly string _database = Path.Combine(Path.GetTempPath(), "lunchline-sdk-" + Guid.NewGuid().ToString("N") + ".db");
    /// <summary>
    /// Start sets exactly one of these two fields, according to the kind, and Client relies on that
    /// when it dereferences them.
    /// </summary>
    private WebApplication? _server;
    private EmbeddedTransport? _embedded;

    public string Kind { get; }

    private Transports(string kind) => Kind = kind;

    public static async Task<Transports> Start(string kind)
    {
        var t = new Transports(kind);
        if (kind == "remote")
        {
            // Port 0 lets the system choose a free port, so test runs do not collide. Few password
            // iterations keep logins quick, and the large bursts keep the rate limits from
            // refusing a test's rapid calls.
            t._server = ServerApp.Build(
            [
                "--urls=http://127.0.0.1:0", $"--Store:Path={t._database}", $"--Backend:AppId={AppId}", $"--Backend:SignatureKey={Key}",
                "--Backend:PasswordIterations=1000", "--RateLimits:PerPlayerBurst=10000", "--RateLimits:PerAddressBurst=10000",
                "--Logging:LogLevel:Default=Warning",
            ]);
            await t._server.StartAsync();
        }
        else
        {
            t._embedded = EmbeddedTransport.Open(t._database, new BackendOptions { AppId = AppId, SignatureKey = Key, PasswordIterations = 1000, SeedFolder = ServerSettings.FindSeedFolder() });
        }
        return t;
    }

    /// <summary>A new client with its own data folder unless one is given (two clients on one folder are one device).</summary>
    public BackendClient Client(string? dataFolder = null, TimeSpan? timeOut = null)
    {
        var options = new BackendClientOptions
        {
            DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "lunchline-sdk-data-" + Guid.NewGuid().ToString("N")),
            TimeOut = timeOut ?? TimeSpan.FromSeconds(30),
        };
        // The server's address is read here and not in Start's arguments because the real port is
        // known only once the server has started.
        IBackendTransport transport = Kind == "remote"
            ? new RemoteTransport(new Uri(_server!.Urls.First()), AppId, Key)
            : new SharedTransport(_embedded!);
        var client = new BackendClient(transport, options);
        _owned.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first because they use the service, then the service itself, and the database
        // files last, when nothing holds them open.
        foreach (var owned in _owned)
            owned.Dispose();
        _embedded?.Dispose();
        if (_server is not null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
        }
        LunchLine.Backend.Storage.SqliteStore.DeleteFiles(_database);
    }

    /// <summary>Several clients share one in-process service, as several devices share one server; the service outlives each client.</summary>
    private sealed class SharedTransport(EmbeddedTransport inner) : IBackendTransport
    {
        public string Kind => inner.Kind;
        public Task<BackendResult> SendAsync(string operation, System.Text.Json.Nodes.JsonObject? args, string? bearerToken, CancellationToken cancellation) =>
            inner.SendAsync(operation, args, bearerToken, cancellation);
        /// <summary>
        /// Left empty so that disposing one client does not close the service under the others.
        /// DisposeAsync closes it.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
