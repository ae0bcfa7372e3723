using LunchLine.Backend.Metrics;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace LunchLine.Server;

/// <summary>Collects the backend's meter, ASP.NET Core's and the runtime's through OpenTelemetry, for the Prometheus scrape of the <see cref="MetricsListener"/>.</summary>
public static class ServerMetrics
{
    /// <summary>Adds the metrics when the "Metrics" section names a port; without one nothing is collected.</summary>
    public static IServiceCollection AddServerMetrics(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = MetricsSettings.From(configuration);
        if (settings.Port is not { } port)
            return services;
        if (port is < 0 or > 65535)
            throw new InvalidOperationException($"Metrics:Port {port} is not a port.");
        // Read now, so a wrong address or network stops the start rather than the first scrape.
        settings.BindAddress();
        settings.Networks();
        services.AddOpenTelemetry().ConfigureResource(r => r.AddService("lunchline-server")).WithMetrics(metrics => metrics
            .AddMeter(BackendMetrics.MeterName)
            // HTTP request time and open connections per route, and the garbage collector, thread pool and lock contention.
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            // Every scrape collects afresh; only the management listener can ask, so no cache is needed against a flood.
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
        services.AddSingleton(settings);
        services.AddSingleton<MetricsListener>();
        services.AddHostedService(s => s.GetRequiredService<MetricsListener>());
        return services;
    }
}
