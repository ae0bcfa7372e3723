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

    /// <summary>The same settings written as a list, as a JSON array or numbered environment variables give them.</summary>
    public static TheoryData<string[], bool> ProxyLists() => new()
    {
        { ["--Server:TrustedProxies:0=10.0.0.5", "--Server:TrustedProxies:1=127.0.0.1"], true },
        { ["--Server:TrustedProxies:0=10.0.0.5"], false },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public Task The_per_address_limit_counts_the_forwarded_address_only_from_a_trusted_proxy(string trusted, bool believed) =>
        PerAddressLimit(["--Server:TrustedProxies=" + trusted], believed);

    [Theory]
    [MemberData(nameof(ProxyLists))]
    public Task Trusted_proxies_given_as_a_list_are_trusted_alike(string[] trusted, bool believed) => PerAddressLimit(trusted, believed);

    private static async Task PerAddressLimit(string[] trusted, bool believed)
    {
        await using var server = await TestServer.Start([.. trusted, "--RateLimits:PerAddressPerSecond=1", $"--RateLimits:PerAddressBurst={Burst}"]);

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

    [Theory]
    [InlineData("127.0.0.1", "203.0.113.7")]
    [InlineData("", "127.0.0.1")]
    public async Task The_log_names_the_forwarded_address_only_from_a_trusted_proxy(string trusted, string logged)
    {
        await using var server = new ServerProcess("--Server:TrustedProxies=" + trusted, "--Logging:LogLevel:LunchLine.Server=Information");
        await server.Ready();
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(System.Net.IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        // A chunked body whose framing is broken is refused with a log line naming the caller.
        var request = $"POST /v1/{Backend.Operations.TimeGet} HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Forwarded-For: 203.0.113.7\r\n" +
            "Content-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        Assert.True(await stream.ReadAsync(new byte[4096]) > 0);

        await server.WaitUntil(() => Task.FromResult(server.Printed().Contains("malformed request body from", StringComparison.Ordinal)));
        Assert.Contains("malformed request body from " + logged, server.Printed(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Behind_the_shipped_HAProxy_configuration_each_player_address_has_its_own_budget_and_a_forged_header_changes_nothing()
    {
        var haproxy = ShippedBalancer.Haproxy;
        Skip.If(haproxy is null, "This test needs haproxy on the PATH (Debian's haproxy package).");
        // HAProxy's own checks come from its address without a forwarded header: 3 a second here, under the rate.
        const int burst = 20;
        await using var server = new ServerProcess("--Server:TrustedProxies=127.0.0.1", "--RateLimits:PerAddressPerSecond=5", $"--RateLimits:PerAddressBurst={burst}");
        await server.Ready();
        await using var balancer = await ShippedBalancer.Start(haproxy!, server.Port);

        // Players on two addresses of the loopback network: one calls far past its budget, the other is untouched.
        using var hungry = balancer.ClientFrom("127.0.0.2");
        using var calm = balancer.ClientFrom("127.0.0.3");
        var hungryAnswers = new List<int>();
        for (var i = 0; i < 4 * burst; i++)
            hungryAnswers.Add(await Health(hungry, forwardedFor: null));
        var forged = new List<int>();
        for (var i = 1; i <= burst; i++)
            forged.Add(await Health(hungry, $"198.51.100.{i}"));
        var calmAnswers = new List<int>();
        for (var i = 0; i < burst; i++)
            calmAnswers.Add(await Health(calm, forwardedFor: null));

        Assert.Contains(429, hungryAnswers);
        Assert.Contains(429, forged);
        Assert.All(calmAnswers, s => Assert.Equal(200, s));
    }

    [SkippableFact]
    public async Task Behind_the_shipped_HAProxy_configuration_one_address_holds_at_most_its_share_of_connections_and_others_still_get_in()
    {
        var haproxy = ShippedBalancer.Haproxy;
        Skip.If(haproxy is null, "This test needs haproxy on the PATH (Debian's haproxy package).");
        const int cap = 4;
        await using var server = new ServerProcess("--Server:TrustedProxies=127.0.0.1");
        await server.Ready();
        await using var balancer = await ShippedBalancer.Start(haproxy!,
            new Dictionary<string, string> { ["LUNCHLINE_PER_ADDRESS_CONNECTIONS"] = cap.ToString(System.Globalization.CultureInfo.InvariantCulture) }, server.Port);

        var held = new List<System.Net.Sockets.Socket>();
        try
        {
            for (var i = 0; i < cap; i++)
            {
                var (connection, status) = await balancer.HoldConnectionFrom("127.0.0.2");
                held.Add(connection);
                Assert.Equal(200, status);
            }
            var (extra, refused) = await balancer.HoldConnectionFrom("127.0.0.2");
            extra.Dispose();
            Assert.Equal(0, refused);
            using var other = balancer.ClientFrom("127.0.0.3");
            Assert.Equal(200, await Health(other, forwardedFor: null));

            // The cap is on connections at once: one closed, the address gets in again.
            held[0].Dispose();
            held.RemoveAt(0);
            await server.WaitUntil(async () =>
            {
                var (again, status) = await balancer.HoldConnectionFrom("127.0.0.2");
                again.Dispose();
                return status == 200;
            });
        }
        finally
        {
            held.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task A_trusted_proxies_entry_that_is_no_address_stops_the_start()
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.Start("--Server:TrustedProxies=10.0.0.5, haproxy.local"));
        Assert.Contains("haproxy.local", refused.Message, StringComparison.Ordinal);
    }

    private static Task<int> Health(TestServer server, string forwardedFor) => Health(server.Http, forwardedFor);

    private static async Task<int> Health(HttpClient http, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
        if (forwardedFor is not null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        try
        {
            using var answer = await http.SendAsync(request);
            return (int)answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }
}
