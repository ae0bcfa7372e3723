using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace LunchLine.Server;

/// <summary>
/// The player's address behind a balancer: X-Forwarded-For is believed only when the peer that sent it is one of
/// the trusted proxies, so a player who forges the header keeps their own address in the per-address limit and
/// in the logs.
/// </summary>
public static class ForwardedAddresses
{
    /// <summary>
    /// The forwarded-headers settings for <paramref name="trustedProxies"/> ("10.0.0.5, 10.0.1.0/24": addresses and
    /// networks, split by commas or spaces), or null when it names none and no header is to be believed.
    /// </summary>
    public static ForwardedHeadersOptions? Options(string? trustedProxies)
    {
        var entries = (trustedProxies ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (entries.Length == 0)
            return null;
        // Without a limit the hops are taken from the right for as long as the hop that passed one on is trusted,
        // so a chain of trusted proxies works and the first untrusted address is the player's.
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        // The defaults trust loopback; only what the operator names is trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in entries)
        {
            if (entry.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(entry, out var network))
                options.KnownIPNetworks.Add(network);
            else if (IPAddress.TryParse(entry, out var address))
                options.KnownProxies.Add(address);
            else
                throw new InvalidOperationException($"Server:TrustedProxies: '{entry}' is neither an address nor a network such as 10.0.0.0/8.");
        }
        return options;
    }
}
