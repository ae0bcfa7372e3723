/*
 * Checks what a client sees over HTTP: status codes, headers, the JSON envelope and the limits on
 * rows, sessions and request rates. Apart from the missing key test, which only tries to build,
 * each test starts a server of its own, so budgets and locks used up in one do not reach the next.
 * Most calls go through Caller, with Ok where success is expected and Send where the status itself
 * is checked. Requests are built by hand where the exact body matters.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class ServerTests
{
    [Fact]
    public async Task Health_answers_without_any_proof()
    {
        // The request adds neither app headers nor a token, so a 200 shows that this path asks for
        // no proof.
        await using var server = await TestServer.Start();
        var response = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("sqlite", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void The_server_refuses_to_start_until_its_signature_key_is_set()
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db");
        // Takes only the key out of otherwise complete arguments, so the refusal can be put down
        // to its absence. Assert.Throws wants exactly ArgumentException; a derived type would
        // fail.
        var withoutKey = TestServer.Arguments(path).Where(a => !a.StartsWith("--Backend:SignatureKey=", StringComparison.Ordinal)).ToArray();
        try
        {
            Assert.Throws<ArgumentException>(() => ServerApp.Build(withoutKey));
        }
        finally
        {
            Backend.Storage.SqliteStore.DeleteFiles(path);
        }
    }

    [Fact]
    public async Task A_call_without_a_body_has_no_arguments()
    {
        await using var server = await TestServer.Start();
        // No Content is set at all, unlike the blank body in the next test. The app headers are
        // enough here, since this operation answers without a bearer token.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.TimeGet);
        request.Headers.Add("X-App-Id", TestServer.AppId);
        request.Headers.Add("X-Signature-Key", TestServer.Key);
        var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("utcTime", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_envelope_goes_out_as_plain_utf8_json_and_a_blank_body_means_no_arguments()
    {
        await using var server = await TestServer.Start();
        var player = await new Caller(server.Http).SignInAsGuest();
        await player.Ok(Operations.NicknameCreate, new JsonObject { ["nickname"] = "급식왕<&>" });

        // White space alone is not valid JSON, yet it has to count as "no arguments" and not as a
        // malformed body.
        using var blank = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.UserInfo) { Content = new StringContent(" \r\n\t ", Encoding.UTF8, "application/json") };
        blank.Headers.Add("X-App-Id", TestServer.AppId);
        blank.Headers.Add("X-Signature-Key", TestServer.Key);
        blank.Headers.Authorization = new("Bearer", player.Token);
        var response = await server.Http.SendAsync(blank);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        // Compared as raw text because parsing would turn escapes back into the same characters
        // and hide them. This also fixes the order of the envelope's properties.
        Assert.StartsWith("{\"success\":true,\"statusCode\":\"200\",\"message\":\"Success\",\"data\":{\"row\":{\"nickname\":\"급식왕<&>\",", text, StringComparison.Ordinal);

        // This caller never signed in. Its refusal must still carry "data" as an empty object, so
        // clients can read that property without a null check.
        var (status, refused, _) = await new Caller(server.Http).Send(Operations.UserInfo);
        Assert.Equal(401, status);
        Assert.Equal(new JsonObject(), refused["data"], JsonNode.DeepEquals);
    }

    /// <summary>
    /// One half of the proof is not enough: the right id with a wrong key and the right key with
    /// another id both get 403. Guest login needs no session, so the missing token is not the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(TestServer.AppId, "wrong")]
    [InlineData("someone-else", TestServer.Key)]
    public async Task Calls_without_the_right_app_proof_get_403(string? appId, string? key)
    {
        await using var server = await TestServer.Start();
        var (status, body, _) = await new Caller(server.Http, appId, key).Send(Operations.GuestLogin);
        Assert.Equal(403, status);
        Assert.Equal("403", body["statusCode"]!.GetValue<string>());
    }

    [Fact]
    public async Task Player_calls_need_the_bearer_token_of_a_live_session()
    {
        await using var server = await TestServer.Start();
        var player = await new Caller(server.Http).SignInAsGuest();
        var anonymous = new Caller(server.Http);

        Assert.Equal(401, (await anonymous.Send(Operations.UserInfo)).Status);
        Assert.Equal("customSignUp", (await player.Ok(Operations.UserInfo))["row"]!["subscriptionType"]!.GetValue<string>());
        // The same call with the same token succeeds before the log out and gets 401 after it, so
        // the ended session is the cause and not the request.
        await player.Ok(Operations.Logout);
        Assert.Equal(401, (await player.Send(Operations.UserInfo)).Status);
    }

    [Fact]
    public async Task Two_players_see_and_change_only_their_own_rows()
    {
        await using var server = await TestServer.Start();
        var alice = await new Caller(server.Http).SignInAsGuest();
        var bob = await new Caller(server.Http).SignInAsGuest();
        var row = (await alice.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 900 } }))["inDate"]!.GetValue<string>();

        // Naming another owner in the filter is no error: the read succeeds with no rows. The
        // update below names Alice's exact row and gets 404, the same answer as for a row that
        // does not exist.
        var peek = await bob.Ok(Operations.TableGet, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject { ["owner_inDate"] = alice.Login!["inDate"]!.GetValue<string>() } });
        var steal = await bob.Send(Operations.TableUpdate, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject { ["inDate"] = row }, ["values"] = new JsonObject { ["Coin"] = 0 } });
        var mine = await alice.Ok(Operations.TableGet, new JsonObject { ["table"] = "Data" });

        Assert.Empty(peek["rows"]!.AsArray());
        Assert.Equal(404, steal.Status);
        Assert.Equal("900", mine["rows"]![0]!["Coin"]!["N"]!.GetValue<string>());
    }

    [Fact]
    public async Task First_sign_in_reads_nothing_then_the_failed_update_is_followed_by_the_insert_of_the_row()
    {
        await using var server = await TestServer.Start();
        var player = await new Caller(server.Http).SignInAsGuest();
        var read = await player.Ok(Operations.TableGet, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject() });
        // An empty filter covers the player's own rows. There are none yet, so the update gets 404
        // and creates nothing, which is the client's cue to insert.
        var update = await player.Send(Operations.TableUpdate, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject(), ["values"] = new JsonObject { ["Cash"] = 0 } });
        await player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Cash"] = 0 } });
        // None of these columns was in the insert, so each update has to add its column to the
        // existing row.
        foreach (var column in new[] { "Coin", "Score", "MagicLadleLevel", "BonusTimeLevel" })
            await player.Ok(Operations.TableUpdate, new JsonObject { ["table"] = "Data", ["where"] = new JsonObject(), ["values"] = new JsonObject { [column] = 0 } });

        var row = (await player.Ok(Operations.TableGet, new JsonObject { ["table"] = "Data" }))["rows"]!.AsArray().Single()!.AsObject();
        Assert.Empty(read["rows"]!.AsArray());
        Assert.Equal(404, update.Status);
        // Five written columns plus the two the server adds. Ordinal order puts capitals before
        // small letters, so "inDate" and "owner_inDate" come last. Single() above shows that the
        // updates made no second row.
        Assert.Equal(["BonusTimeLevel", "Cash", "Coin", "MagicLadleLevel", "Score", "inDate", "owner_inDate"], row.Select(p => p.Key).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, string, int> BadBodies() => new()
    {
        { Operations.TableGet, "{\"table\": \"Data\"", 400 },
        { Operations.TableGet, "[1, 2, 3]", 400 },
        { Operations.TableGet, "\"Data\"", 400 },
        { Operations.TableGet, "{\"table\": 12}", 400 },
        { Operations.TableGet, "{\"table\": \"Data\", \"limit\": 99999999999999999999}", 400 },
        { Operations.TableAdd, "{\"table\": \"Data\", \"column\": \"Coin\", \"amount\": -1e308}", 400 },
        { Operations.DrawCards, "{\"tableId\": \"4101\", \"count\": -5}", 400 },
        { Operations.TableGet, "{\"table\": \"Data\", \"table\": \"Item\"}", 400 },
        { Operations.GuestLogin, "{\"guestId\": \"\\ud800\"}", 400 },
        { Operations.TableUpdate, "{\"table\": \"Data\", \"values\": {\"Coin\": \"\\udc00x\"}}", 400 },
        { Operations.TableGet, "{\"table\": \"Data\", \"where\": {\"\\ud800\": 1}}", 400 },
        { Operations.TableInsert, "{\"table\": \"Data\", \"values\": {\"Coin\": {\"N\": \"1\", \"N\": \"2\"}}}", 400 },
        { "no.such.operation", "{}", 404 },
        { Operations.TableInsert, "{\"table\": \"Item\", \"values\": {\"itemID\": \"" + new string('x', 70_000) + "\"}}", 413 },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_requests_get_a_clear_4xx_and_the_server_keeps_serving(string operation, string body, int expected)
    {
        await using var server = await TestServer.Start();
        var player = await new Caller(server.Http).SignInAsGuest();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + operation) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-App-Id", TestServer.AppId);
        request.Headers.Add("X-Signature-Key", TestServer.Key);
        // Proof and token are valid, so the expected status comes from the operation or body and
        // not from a 401 or 403.
        request.Headers.Authorization = new("Bearer", player.Token);

        var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        Assert.Contains("\"success\":false", await response.Content.ReadAsStringAsync());
        // The same session must still work after the bad request.
        await player.Ok(Operations.TokenTest);
    }

    [Fact]
    public async Task A_player_over_the_request_budget_gets_429_with_Retry_After()
    {
        await using var server = await TestServer.Start("--RateLimits:PerPlayerBurst=3", "--RateLimits:PerPlayerPerSecond=1");
        var player = await new Caller(server.Http).SignInAsGuest();
        var other = await new Caller(server.Http).SignInAsGuest();

        var statuses = new List<int>();
        HttpResponseMessage? refused = null;
        // Six quick calls against a burst of 3 refilled at one per second must run out. How many
        // pass depends on timing, so only the presence of a 429 is checked.
        for (var i = 0; i < 6; i++)
        {
            var (status, _, response) = await player.Send(Operations.TokenTest);
            statuses.Add(status);
            if (status == 429)
                refused = response;
        }

        Assert.Contains(429, statuses);
        Assert.NotNull(refused!.Headers.RetryAfter);
        Assert.True(refused.Headers.RetryAfter!.Delta >= TimeSpan.FromSeconds(1));
        // A second player calling from the same machine still gets through, so the spent budget
        // belongs to the player and not to the address.
        await other.Ok(Operations.TokenTest);
    }

    [Fact]
    public async Task An_address_over_its_budget_gets_429_even_without_signing_in()
    {
        await using var server = await TestServer.Start("--RateLimits:PerAddressBurst=4", "--RateLimits:PerAddressPerSecond=1");
        var anonymous = new Caller(server.Http);
        var statuses = new List<int>();
        // With a burst of 4, the first of eight quick calls passes and the last is refused. The
        // ones between are left unchecked, since a refill may let one through.
        for (var i = 0; i < 8; i++)
            statuses.Add((await anonymous.Send(Operations.TimeGet)).Status);
        Assert.Equal(429, statuses[^1]);
        Assert.Equal(200, statuses[0]);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_login_over_http()
    {
        await using var server = await TestServer.Start();
        var caller = new Caller(server.Http);
        await caller.Ok(Operations.CustomSignUp, new JsonObject { ["id"] = "lock-me", ["password"] = "good-pass" });
        for (var i = 0; i < 5; i++)
            await caller.Send(Operations.CustomLogin, new JsonObject { ["id"] = "lock-me", ["password"] = "bad-pass" });
        // The password is now right, so 429 shows that five failures block the login itself; a
        // mere password check would let this call in.
        var (status, _, _) = await caller.Send(Operations.CustomLogin, new JsonObject { ["id"] = "lock-me", ["password"] = "good-pass" });
        Assert.Equal(429, status);
    }
}
