using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

/// <summary>A real server process told to stop with SIGTERM leaves the balancer's pool first and drops no call.</summary>
public class DrainTests
{
    private const double DrainSeconds = 5;

    [Fact]
    public async Task After_SIGTERM_ready_is_503_calls_are_served_through_the_drain_a_call_in_flight_at_the_stop_completes_and_the_exit_is_0()
    {
        var path = Path.Combine(Path.GetTempPath(), "lunchline-drain-" + Guid.NewGuid().ToString("N") + ".db");
        var port = FreePort();
        var output = new List<string>();
        using var server = Start(path, port, output);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        try
        {
            await WaitUntil(async () => (await Status(http, "/ready")) == 200, server, output);
            var player = await new Caller(http).SignInAsGuest();

            Signal(server, "TERM");
            await WaitUntil(async () => (await Status(http, "/ready")) == 503, server, output);

            // Still serving: a player's call, on a connection opened after the signal.
            using (var fresh = new HttpClient { BaseAddress = http.BaseAddress })
                await new Caller(fresh) { Token = player.Token }.Ok(Operations.TokenTest);
            // A call whose body is still on its way when the server stops taking connections.
            var rest = new TaskCompletionSource();
            using var slow = new HttpClient { BaseAddress = http.BaseAddress };
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/" + Operations.TimeGet) { Content = new HeldBody(rest.Task) };
            request.Headers.Add("X-App-Id", TestServer.AppId);
            request.Headers.Add("X-Signature-Key", TestServer.Key);
            var inFlight = slow.SendAsync(request);
            await WaitUntil(async () => !await Accepts(port), server, output);
            rest.SetResult();

            using var answer = await inFlight;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Contains("utcTime", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(server.ExitCode == 0, "exit code " + server.ExitCode + ": " + Printed(output));
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
            await server.WaitForExitAsync();
            Backend.Storage.SqliteStore.DeleteFiles(path);
        }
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

    private static Process Start(string databasePath, int port, List<string> output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LunchLine.Server.dll"));
        foreach (var argument in TestServer.Arguments(databasePath))
            info.ArgumentList.Add(argument.StartsWith("--urls=", StringComparison.Ordinal) ? $"--urls=http://127.0.0.1:{port}" : argument);
        info.ArgumentList.Add("--Server:DrainSeconds=" + DrainSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--Logging:LogLevel:LunchLine.Server=Information");
        var process = new Process { StartInfo = info };
        void Keep(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is { } line)
            {
                lock (output)
                    output.Add(line);
            }
        }
        process.OutputDataReceived += Keep;
        process.ErrorDataReceived += Keep;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private static async Task<int> Status(HttpClient http, string path)
    {
        try
        {
            using var answer = await http.GetAsync(path);
            return (int)answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    private static async Task<bool> Accepts(int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Polls <paramref name="condition"/>, bounded by the process: one that exits fails the test with what it printed.</summary>
    private static async Task WaitUntil(Func<Task<bool>> condition, Process server, List<string> output)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!await condition())
        {
            Assert.False(server.HasExited, "The server exited: " + Printed(output));
            Assert.False(limit.IsCancellationRequested, "Gave up waiting: " + Printed(output));
            await Task.Delay(20);
        }
    }

    private static string Printed(List<string> output)
    {
        lock (output)
            return string.Join(" | ", output);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
