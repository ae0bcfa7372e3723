/*
 * Runs a real HAProxy in front of test servers, so that tests go through the configuration kept in
 * the repository. Start writes a copy of that configuration with its ports swapped, launches the
 * process and polls /health until it succeeds, so a balancer it returns is ready for requests.
 * ClientFrom and HoldConnectionFrom then connect from a chosen local address, one for ordinary
 * HTTP calls and the other to keep a raw connection open. Disposing ends the process and removes
 * the copy.
 */
namespace LunchLine.Server.Tests;

/// <summary>HAProxy started from the repository's deploy/haproxy.cfg, its three servers pointed at the test servers in turn.</summary>
public sealed class ShippedBalancer : IAsyncDisposable
{
    private readonly System.Diagnostics.Process _process;
    /// <summary>
    /// Path of the temporary copy, owned by this instance and deleted on disposal.
    /// </summary>
    private readonly string _config;
    private readonly int _port;

    private ShippedBalancer(System.Diagnostics.Process process, string config, int port)
    {
        _process = process;
        _config = config;
        _port = port;
    }

    public static Task<ShippedBalancer> Start(string haproxy, params int[] serverPorts) =>
        Start(haproxy, new Dictionary<string, string>(), serverPorts);

    /// <summary>As <see cref="Start(string, int[])"/>, with settings of the configuration given through <paramref name="environment"/>.</summary>
    public static async Task<ShippedBalancer> Start(string haproxy, IReadOnlyDictionary<string, string> environment, params int[] serverPorts)
    {
        // The shipped file is only read; the swapped ports go into a copy with a unique name, so
        // balancers running side by side do not overwrite each other's configuration.
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository(), "deploy", "haproxy.cfg"));
        var port = LoopbackProcesses.FreePort();
        var config = Path.Combine(Path.GetTempPath(), "lunchline-haproxy-" + Guid.NewGuid().ToString("N") + ".cfg");
        // The modulo reuses ports when fewer than three are given: one port serves all three
        // entries, and ports A and B give A, B, A. At least one is required, since index 0 is read
        // directly.
        await File.WriteAllTextAsync(config, shipped
            .Replace("127.0.0.1:5180", $"127.0.0.1:{port}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5189", $"127.0.0.1:{LoopbackProcesses.FreePort()}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5181", $"127.0.0.1:{serverPorts[0]}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5182", $"127.0.0.1:{serverPorts[1 % serverPorts.Length]}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5183", $"127.0.0.1:{serverPorts[2 % serverPorts.Length]}", StringComparison.Ordinal));
        var info = new System.Diagnostics.ProcessStartInfo(haproxy) { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -db HAProxy stays in the foreground, so the process held here is the balancer
        // itself and killing it on disposal stops it.
        foreach (var argument in new[] { "-db", "-f", config })
            info.ArgumentList.Add(argument);
        // The balancer's own per-address limit is not what these tests look at; all their players share one address.
        info.Environment["LUNCHLINE_PER_ADDRESS_PER_10S"] = "100000000";
        // Applied after the default above, so a caller that tests the per-address limit can set
        // its own value for the same name.
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        var process = System.Diagnostics.Process.Start(info)!;
        // Both redirected streams are drained in the background; a full pipe would otherwise block
        // HAProxy on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Created before the balancer is ready because the probe needs ClientFrom, which builds
        // its address from the port.
        var balancer = new ShippedBalancer(process, config, port);
        using var probe = balancer.ClientFrom("127.0.0.1");
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Polls about every 50 ms. A process that has exited fails the test at once, and when the
        // 60 seconds are over the delay throws a cancellation exception.
        while (!await Answers(probe))
        {
            Assert.False(process.HasExited, "HAProxy exited.");
            await Task.Delay(50, limit.Token);
        }
        return balancer;
    }

    /// <summary>The haproxy binary, or null when it is not installed.</summary>
    public static string? Haproxy =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin"]).Select(d => Path.Combine(d, "haproxy")).FirstOrDefault(File.Exists);

    /// <summary>
    /// A refused connection and an error status both count as not ready yet, so the caller simply
    /// asks again.
    /// </summary>
    private static async Task<bool> Answers(HttpClient http)
    {
        try
        {
            using var answer = await http.GetAsync("/health");
            return answer.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    /// <summary>A client of the balancer whose connections come from <paramref name="address"/>.</summary>
    public HttpClient ClientFrom(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                // From here the stream owns the socket, so closing the stream closes it; the catch
                // below covers failures before that handover.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = new Uri($"http://127.0.0.1:{_port}") };

    /// <summary>
    /// Opens a connection from <paramref name="address"/>, asks for /health and leaves the connection open: the
    /// status of the answer, or 0 when the balancer closed the connection without one.
    /// </summary>
    public async Task<(System.Net.Sockets.Socket Connection, int Status)> HoldConnectionFrom(string address)
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Outside the try, so an address that cannot be bound throws instead of being reported as
        // status 0.
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
        try
        {
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, _port);
            await socket.SendAsync("GET /health HTTP/1.1\r\nHost: lunchline\r\n\r\n"u8.ToArray());
            var buffer = new byte[4096];
            var read = await socket.ReceiveAsync(buffer);
            var line = System.Text.Encoding.ASCII.GetString(buffer, 0, read);
            // The prefix is nine characters long, so in "HTTP/1.1 200 OK" the three from index 9
            // are parsed as 200. A connection closed without an answer reads zero bytes, leaves
            // the line empty and gives 0. The socket goes to the caller, who has to dispose it.
            return (socket, line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture) : 0);
        }
        catch (System.Net.Sockets.SocketException)
        {
            // Reset rather than closed: refused all the same.
            return (socket, 0);
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that holds
    /// deploy/haproxy.cfg, so the tests do not depend on the working directory.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "deploy", "haproxy.cfg")))
                return dir.FullName;
        }
        throw new InvalidOperationException("deploy/haproxy.cfg not found above " + AppContext.BaseDirectory);
    }


    public async ValueTask DisposeAsync()
    {
        // Kill only requests the end, so the exit is awaited before the handle is released and the
        // configuration file deleted.
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        File.Delete(_config);
    }
}
