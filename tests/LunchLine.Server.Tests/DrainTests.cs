using System.Net;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

/// <summary>A real server process told to stop with SIGTERM leaves the balancer's pool first and drops no call.</summary>
public class DrainTests
{
    [Fact]
    public async Task After_SIGTERM_ready_is_503_calls_are_served_through_the_drain_a_call_in_flight_at_the_stop_completes_and_the_exit_is_0()
    {
        // Long enough that the steps below fit inside it on a busy machine.
        await using var server = new ServerProcess("--Server:DrainSeconds=5");
        await server.Ready();
        var player = await new Caller(server.Http).SignInAsGuest();

        server.Signal("TERM");
        await server.WaitUntil(async () => await server.Status("/ready") == 503);

        // Still serving: a player's call, on a connection opened after the signal.
        using (var fresh = new HttpClient { BaseAddress = server.Http.BaseAddress })
            await new Caller(fresh) { Token = player.Token }.Ok(Operations.TokenTest);
        // A call whose body is still on its way when the server stops taking connections.
        var rest = new TaskCompletionSource();
        using var slow = new HttpClient { BaseAddress = server.Http.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.TimeGet) { Content = new HeldBody(rest.Task) };
        request.Headers.Add("X-App-Id", TestServer.AppId);
        request.Headers.Add("X-Signature-Key", TestServer.Key);
        var inFlight = slow.SendAsync(request);
        await server.WaitUntil(async () => !await server.Accepts());
        rest.SetResult();

        using var answer = await inFlight;
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("utcTime", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        await server.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(server.Process.ExitCode == 0, "exit code " + server.Process.ExitCode + ": " + server.Printed());
    }

    [SkippableFact]
    public async Task Behind_the_shipped_HAProxy_configuration_a_server_sent_SIGTERM_leaves_the_pool_without_a_call_failing()
    {
        Skip.If(ShippedBalancer.Haproxy is null, "This test needs haproxy on the PATH (Debian's haproxy package).");
        await using var leaving = new ServerProcess();
        await using var staying = new ServerProcess();
        await Task.WhenAll(leaving.Ready(), staying.Ready());
        await using var balancer = await ShippedBalancer.Start(ShippedBalancer.Haproxy!, leaving.Port, staying.Port);
        using var http = balancer.ClientFrom("127.0.0.1");
        // A call that needs no account: the two servers keep their data apart here.
        var player = new Caller(http);

        // Players call through the balancer all along: before the signal, through the drain, and after the exit.
        var statuses = new System.Collections.Concurrent.ConcurrentBag<int>();
        using var stop = new CancellationTokenSource();
        var players = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                statuses.Add((await player.Send(Operations.TimeGet)).Status);
        })).ToList();
        await Task.Delay(500);
        leaving.Signal("TERM");
        await leaving.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await Task.Delay(500);
        await stop.CancelAsync();
        await Task.WhenAll(players);

        Assert.Equal(0, leaving.Process.ExitCode);
        Assert.NotEmpty(statuses);
        Assert.All(statuses, s => Assert.Equal(200, s));
    }

    /// <summary>A JSON body sent in two parts: "{" at once, "}" once <paramref name="rest"/> completes.</summary>
    private sealed class HeldBody(Task rest) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync("{"u8.ToArray());
            await stream.FlushAsync();
            await rest;
            await stream.WriteAsync("}"u8.ToArray());
        }

        protected override bool TryComputeLength(out long length)
        {
            length = 2;
            return true;
        }
    }
}
