/*
 * Hosts the real server inside the test process and gives tests a small client for its API.
 * TestServer builds and starts the application on a loopback port with settings suited to tests,
 * and on disposal stops it and deletes its database. Caller posts JSON operations through an
 * HttpClient, usually the one of a TestServer, and SignInAsGuest stores the token that its later
 * calls send.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using Microsoft.AspNetCore.Builder;

namespace LunchLine.Server.Tests;

/// <summary>The real server on a loopback port chosen by the system, over a fresh SQLite file.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string AppId = "server-test-app";
    public const string Key = "server-test-key";

    private readonly WebApplication _app;

    public HttpClient Http { get; }
    public IServiceProvider Services => _app.Services;
    public string DatabasePath { get; }

    /// <summary>
    /// Needs an application that has already started: the settings ask for port 0, and the port
    /// actually bound appears in Urls only after the start.
    /// </summary>
    private TestServer(WebApplication app, string databasePath)
    {
        _app = app;
        DatabasePath = databasePath;
        Http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
    }

    public static Task<TestServer> Start(params string[] extra) =>
        StartOn(Path.Combine(Path.GetTempPath(), "lunchline-server-test-" + Guid.NewGuid().ToString("N") + ".db"), extra);

    /// <summary>A server over the SQLite file at <paramref name="path"/>, which other test servers may share.</summary>
    public static async Task<TestServer> StartOn(string path, params string[] extra)
    {
        // The extra settings come last because .NET command-line configuration keeps the last
        // value of a repeated key, which lets a test override a default.
        var app = ServerApp.Build([.. Arguments(path), .. extra]);
        await app.StartAsync();
        return new TestServer(app, path);
    }

    /// <summary>Command-line settings of a test server; the same ones start the real process in the durability test.</summary>
    public static string[] Arguments(string databasePath) =>
    [
        "--urls=http://127.0.0.1:0",
        "--Store:Kind=sqlite",
        $"--Store:Path={databasePath}",
        $"--Backend:AppId={AppId}",
        $"--Backend:SignatureKey={Key}",
        "--Backend:PasswordIterations=1000",
        "--RateLimits:PerAddressPerSecond=10000",
        "--RateLimits:PerAddressBurst=10000",
        "--RateLimits:PerPlayerPerSecond=1000",
        "--RateLimits:PerPlayerBurst=1000",
        "--Logging:LogLevel:Default=Warning",
    ];

    public async ValueTask DisposeAsync()
    {
        // The application is stopped and disposed before its database files are deleted, so it no
        // longer works on them. The files go even when the path was passed to StartOn.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Backend.Storage.SqliteStore.DeleteFiles(DatabasePath);
    }
}

/// <summary>A caller of the HTTP API: sends the app proof and, once signed in, the bearer token.</summary>
public sealed class Caller(HttpClient http, string? appId = TestServer.AppId, string? key = TestServer.Key)
{
    /// <summary>
    /// Filled by SignInAsGuest but open to tests, which can put in another token; null leaves out
    /// the Authorization header.
    /// </summary>
    public string? Token { get; set; }
    public JsonNode? Login { get; private set; }

    /// <summary>
    /// Returns whatever status arrives without asserting, so tests can examine refusals. The
    /// response is handed over undisposed for its headers.
    /// </summary>
    public async Task<(int Status, JsonNode Body, HttpResponseMessage Response)> Send(string operation, JsonObject? args = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + operation);
        // A null app id or key leaves its header out, which lets a test call without that part of
        // the proof.
        if (appId is not null)
            request.Headers.Add("X-App-Id", appId);
        if (key is not null)
            request.Headers.Add("X-Signature-Key", key);
        if (Token is not null)
            request.Headers.Authorization = new("Bearer", Token);
        request.Content = new StringContent((args ?? []).ToJsonString(), Encoding.UTF8, "application/json");
        var response = await http.SendAsync(request);
        // A body that is the JSON literal null becomes an empty object, so callers can index it.
        var body = await response.Content.ReadFromJsonAsync<JsonNode>() ?? new JsonObject();
        return ((int)response.StatusCode, body, response);
    }

    public async Task<JsonNode> Ok(string operation, JsonObject? args = null)
    {
        var (status, body, _) = await Send(operation, args);
        // The status is compared first, so an error answer without a "success" field fails with
        // the message, which shows the body, and not with a null reference.
        Assert.True(status == 200 && body["success"]!.GetValue<bool>(), $"{operation}: {status} {body.ToJsonString()}");
        return body["data"]!;
    }

    public async Task<Caller> SignInAsGuest(string? guestId = null)
    {
        // Without a guest id the operation is sent with an empty object. Ok asserts success, so
        // the token is replaced only after a login that worked.
        Login = await Ok(Operations.GuestLogin, guestId is null ? null : new JsonObject { ["guestId"] = guestId });
        Token = Login["accessToken"]!.GetValue<string>();
        return this;
    }
}
