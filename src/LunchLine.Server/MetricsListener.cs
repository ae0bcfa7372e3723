using System.Net;
using OpenTelemetry.Metrics;

namespace LunchLine.Server;

/// <summary>
/// The management listener: a small HTTP server of its own beside the game's, on <see cref="MetricsSettings.Port"/>,
/// that answers "/metrics" in the Prometheus text format to callers from the allowed networks (403 to others) and
/// nothing else. Its own server rather than a second address of the game's: the game's request limits, routes and
/// "--urls" stay as they are, and a port of 0 needs no guessing which bound address is which.
/// </summary>
internal sealed class MetricsListener(MeterProvider meters, MetricsSettings settings, ILoggerFactory logs) : IHostedService, IAsyncDisposable
{
    public const string Path = "/metrics";

    private readonly IPAddress _bind = settings.BindAddress();
    private readonly IReadOnlyList<IPNetwork> _allowed = settings.Networks();
    private WebApplication? _app;

    /// <summary>The listener's address once started (with the port it got when 0 was asked for).</summary>
    public Uri? Address { get; private set; }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddSingleton(logs);
        // The game's host owns the process's start, stop and signals; this one starts and stops with it.
        builder.Services.AddSingleton<IHostLifetime, FollowingLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 0;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Listen(_bind, settings.Port ?? 0);
        });
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            if (!Allowed(context.Connection.RemoteIpAddress))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            if (context.Request.Path == Path)
                await Backend.Metrics.BackendMetrics.ReadBeforeScrapeAsync().ConfigureAwait(false);
            await next(context).ConfigureAwait(false);
        });
        app.UseOpenTelemetryPrometheusScrapingEndpoint(meters, predicate: null, path: Path, configureBranchedPipeline: null, optionsName: null);
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync(cancellationToken);
        _app = app;
        Address = new Uri(app.Urls.First());
        logs.CreateLogger<MetricsListener>().LogInformation("Metrics are served at {Address}", new Uri(Address, Path));
    }

    private bool Allowed(IPAddress? caller)
    {
        if (caller is null)
            return false;
        if (caller.IsIPv4MappedToIPv6)
            caller = caller.MapToIPv4();
        return _allowed.Any(network => network.Contains(caller));
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_app is not null)
            await _app.StopAsync(cancellationToken);
    }

    private sealed class FollowingLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }
}
