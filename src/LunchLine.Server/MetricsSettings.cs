using System.Net;

namespace LunchLine.Server;

/// <summary>
/// Where the Prometheus scrape endpoint is served: on a management listener of its own, never on the game's
/// port, so players (and a load balancer passing their requests on) never reach it. Without a port there is
/// no endpoint and nothing is collected.
/// </summary>
public sealed class MetricsSettings
{
    /// <summary>Port of the management listener serving "/metrics"; none (the default) serves no metrics; 0 takes a free port.</summary>
    public int? Port { get; set; }

    /// <summary>Address the management listener binds: loopback unless a scraper on another machine needs it ("0.0.0.0", a private address).</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>Networks that may scrape, as "10.0.0.0/8" or "192.0.2.7/32"; none means loopback callers only.</summary>
    public List<string> AllowedNetworks { get; set; } = [];

    /// <summary>The settings of the "Metrics" section.</summary>
    public static MetricsSettings From(IConfiguration configuration) => configuration.GetSection("Metrics").Get<MetricsSettings>() ?? new MetricsSettings();

    /// <summary>The address to bind; an <see cref="InvalidOperationException"/> names a setting that is not one.</summary>
    public IPAddress BindAddress() => Address.Trim() switch
    {
        "localhost" => IPAddress.Loopback,
        "*" or "0.0.0.0" => IPAddress.Any,
        "::" or "[::]" => IPAddress.IPv6Any,
        var text => IPAddress.TryParse(text.Trim('[', ']'), out var address) ? address
            : throw new InvalidOperationException($"Metrics:Address '{Address}' is not an IP address."),
    };

    /// <summary>The networks that may scrape; an <see cref="InvalidOperationException"/> names one that is not a network.</summary>
    public IReadOnlyList<IPNetwork> Networks()
    {
        if (AllowedNetworks.Count == 0)
            return [new IPNetwork(IPAddress.Loopback, 8), new IPNetwork(IPAddress.IPv6Loopback, 128)];
        return AllowedNetworks.Select(text => IPNetwork.TryParse(text.Trim(), out var network) ? network
            : throw new InvalidOperationException($"Metrics:AllowedNetworks '{text}' is not a network such as 10.0.0.0/8.")).ToList();
    }
}
