namespace LunchLine.Server.Tests;

/// <summary>Behind a trusted balancer the per-address limit counts the player's address; a forged header from anyone else changes nothing.</summary>
public class ForwardedAddressTests
{
    private const int Burst = 3;

    public static TheoryData<string, bool> Proxies() => new()
    {
        // The test calls from loopback, so it is the balancer when loopback is trusted.
        { "127.0.0.1", true },
        { "10.0.0.0/8, 127.0.0.0/8", true },
        { "", false },
        { "10.0.0.5", false },
        { "192.168.0.0/16", false },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task The_per_address_limit_counts_the_forwarded_address_only_from_a_trusted_proxy(string trusted, bool believed)
    {
        await using var server = await TestServer.Start(
            "--Server:TrustedProxies=" + trusted, "--RateLimits:PerAddressPerSecond=1", $"--RateLimits:PerAddressBurst={Burst}");

        // Far more calls than the burst, far faster than the bucket refills: one address's bucket must run dry.
        var calls = 4 * Burst;
        var eachFromElsewhere = new List<int>();
        for (var i = 1; i <= calls; i++)
            eachFromElsewhere.Add(await Health(server, $"203.0.113.{i}"));
        // A header of the player's own comes first; the balancer adds the real address last, and only that one counts.
        var oneDodging = new List<int>();
        for (var i = 1; i <= calls; i++)
            oneDodging.Add(await Health(server, $"198.51.100.{i}, 203.0.113.200"));

        if (believed)
            Assert.All(eachFromElsewhere, s => Assert.Equal(200, s));
        else
            Assert.Contains(429, eachFromElsewhere);
        Assert.Contains(429, oneDodging);
    }

    [Fact]
    public async Task A_trusted_proxies_entry_that_is_no_address_stops_the_start()
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.Start("--Server:TrustedProxies=10.0.0.5, haproxy.local"));
        Assert.Contains("haproxy.local", refused.Message, StringComparison.Ordinal);
    }

    private static async Task<int> Health(TestServer server, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var answer = await server.Http.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
