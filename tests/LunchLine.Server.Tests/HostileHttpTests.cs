/*
 * Sends requests that an ordinary client would not produce and checks the status that comes back.
 * One test writes HTTP by hand over a TCP socket, because HttpClient works out chunk sizes itself.
 * The other spends one player's budget through differently spelled Authorization headers, using
 * Send to put each on the wire as written.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

/// <summary>What a probe sends that no client of ours would: the answer is a clear 4xx and the budgets hold.</summary>
public sealed class HostileHttpTests
{
    [Theory]
    [InlineData("FFFFFFFFFFFFFFFF")]
    [InlineData("7FFFFFFFFFFFFFFF")]
    [InlineData("zz")]
    public async Task A_chunk_size_that_is_absurd_or_not_a_number_is_a_bad_request(string chunkSize)
    {
        await using var server = await TestServer.Start();
        var address = new Uri(server.Http.BaseAddress!, "/");
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        // The chunk size is hexadecimal: the first case is too big for a signed 64-bit number, the
        // second is the largest that fits, and zz is no hex at all.
        var request = $"POST /v1/{Operations.TimeGet} HTTP/1.1\r\nHost: {address.Authority}\r\nX-App-Id: {TestServer.AppId}\r\n" +
            $"X-Signature-Key: {TestServer.Key}\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n{chunkSize}\r\n{{}}\r\n0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));

        var buffer = new byte[4096];
        var read = await stream.ReadAsync(buffer);
        var answer = Encoding.ASCII.GetString(buffer, 0, read);

        Assert.StartsWith("HTTP/1.1 400", answer, StringComparison.Ordinal);
        // An ordinary sign-in afterwards shows that the server still serves others.
        await new Caller(server.Http).SignInAsGuest();
    }

    [Fact]
    public async Task The_player_budget_follows_the_account_whatever_the_header_spelling_or_a_fresh_sign_in()
    {
        await using var server = await TestServer.Start("--RateLimits:PerPlayerBurst=3", "--RateLimits:PerPlayerPerSecond=1");
        var player = await new Caller(server.Http).SignInAsGuest();
        var guestId = player.Login!["guestId"]!.GetValue<string>();
        // All six carry the same token, so a budget keyed by the header's text would see six
        // callers instead of one.
        var spellings = new[] { "Bearer {0}", "Bearer  {0}", "Bearer   {0}", "bearer {0}", "Bearer {0} ", "Bearer \t{0}" };

        var statuses = new List<int>();
        foreach (var spelling in spellings)
            statuses.Add(await Send(server.Http, string.Format(System.Globalization.CultureInfo.InvariantCulture, spelling, player.Token)));
        var again = await new Caller(server.Http).Send(Operations.GuestLogin, new JsonObject { ["guestId"] = guestId });
        var freshToken = again.Body["data"]!["accessToken"]!.GetValue<string>();
        statuses.Add(await Send(server.Http, "Bearer " + freshToken));

        // Seven calls meet a burst of 3: three pass and four are refused, the last of them with a
        // fresh token. This holds while the calls outrun the refill of one a second.
        Assert.Equal([200, 200, 200], statuses[..3]);
        Assert.All(statuses[3..], s => Assert.Equal(429, s));
    }

    private static async Task<int> Send(HttpClient http, string authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.TokenTest) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        request.Headers.Add("X-App-Id", TestServer.AppId);
        request.Headers.Add("X-Signature-Key", TestServer.Key);
        // Headers.Add would parse the value and could tidy the spelling under test.
        Assert.True(request.Headers.TryAddWithoutValidation("Authorization", authorization));
        using var response = await http.SendAsync(request);
        return (int)response.StatusCode;
    }
}
