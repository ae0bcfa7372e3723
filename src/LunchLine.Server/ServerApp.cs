using LunchLine.Backend;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace LunchLine.Server;

/// <summary>Builds the HTTP server over the backend core.</summary>
public static class ServerApp
{
    /// <summary>Largest request body; the biggest real request (a transaction of 16 steps) is far below it.</summary>
    public const long MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// Waits hold no thread, but a PostgreSQL transaction's statements are synchronous round trips, one per connection in
    /// use at most: that many ready threads keep them from starving the HTTP server on a small machine. SQLite needs none.
    /// </summary>
    private static void CoverStatements(Backend.Storage.IBackendStore store)
    {
        if (store is not Backend.Storage.PostgresStore postgres)
            return;
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, postgres.MaxConnectionsInUse), io);
    }

    public static WebApplication Build(string[] args)
    {
        // Settings come from the appsettings.json beside the binary, wherever the server is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Loopback unless the operator binds elsewhere with --urls or ASPNETCORE_URLS.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls("http://127.0.0.1:5080");
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        var host = ServerSettings.Host(builder.Configuration);
        var forwarded = ForwardedAddresses.Options(host.TrustedProxies);
        builder.Services.AddSingleton(new ServerDrain(TimeSpan.FromSeconds(Math.Max(0, host.DrainSeconds))));
        builder.Services.AddSingleton<IHostLifetime, DrainingLifetime>();
        builder.Services.AddSingleton(_ => ServerSettings.Store(builder.Configuration).Open());
        builder.Services.AddSingleton(_ => new SharedRedis(ServerSettings.Redis(builder.Configuration)));
        builder.Services.AddSingleton(services => new BackendCore(
            services.GetRequiredService<Backend.Storage.IBackendStore>(),
            ServerSettings.Backend(builder.Configuration),
            TimeProvider.System,
            services.GetRequiredService<ILogger<BackendCore>>(),
            ServerSettings.Ranks(builder.Configuration).Open(services.GetRequiredService<SharedRedis>()),
            services.GetRequiredService<SharedRedis>().Revocations(),
            services.GetRequiredService<SharedRedis>().AccountBudget()));
        builder.Services.AddBackendRateLimits(ServerSettings.RateLimits(builder.Configuration));
        builder.Services.AddServerMetrics(builder.Configuration);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

        var app = builder.Build();
        // Build the core (schema, seed import, rank rebuild) before the first request, so a bad setting stops the start.
        CoverStatements(app.Services.GetRequiredService<BackendCore>().Store);
        // First, so that the per-address limit and every log line see the player behind a trusted balancer.
        if (forwarded is not null)
            app.UseForwardedHeaders(forwarded);
        app.UseRateLimiter();
        app.MapBackend();
        return app;
    }
}
