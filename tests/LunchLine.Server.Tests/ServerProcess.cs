using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LunchLine.Server.Tests;

/// <summary>The built server as its own process on a free loopback port, over a fresh SQLite file, with what it prints kept.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly List<string> _output = [];
    private readonly string _databasePath = Path.Combine(Path.GetTempPath(), "lunchline-process-" + Guid.NewGuid().ToString("N") + ".db");

    public ServerProcess(params string[] extra)
    {
        Port = LoopbackProcesses.FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LunchLine.Server.dll"));
        foreach (var argument in TestServer.Arguments(_databasePath))
            info.ArgumentList.Add(argument.StartsWith("--urls=", StringComparison.Ordinal) ? $"--urls=http://127.0.0.1:{Port}" : argument);
        foreach (var argument in extra)
            info.ArgumentList.Add(argument);
        Process = LoopbackProcesses.StartKeeping(info, _output);
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{Port}") };
    }

    public Process Process { get; }
    public int Port { get; }
    public HttpClient Http { get; }

    /// <summary>Everything the server printed so far, one line after another.</summary>
    public string Printed()
    {
        lock (_output)
            return string.Join(" | ", _output);
    }

    /// <summary>Returns once the server answers /ready with 200.</summary>
    public Task Ready() => WaitUntil(async () => await Status("/ready") == 200);

    /// <summary>The status of a GET, or 0 when no connection could be made.</summary>
    public async Task<int> Status(string path)
    {
        try
        {
            using var answer = await Http.GetAsync(path);
            return (int)answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    /// <summary>Whether the server takes a new connection now.</summary>
    public async Task<bool> Accepts()
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Sends the process a signal ("TERM", "INT") as a supervisor would.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Polls <paramref name="condition"/>, bounded by the process: one that exits fails the test with what it printed.</summary>
    public async Task WaitUntil(Func<Task<bool>> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!await condition())
        {
            Assert.False(Process.HasExited, "The server exited: " + Printed());
            Assert.False(limit.IsCancellationRequested, "Gave up waiting: " + Printed());
            await Task.Delay(20);
        }
    }


    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!Process.HasExited)
            Process.Kill();
        await Process.WaitForExitAsync();
        Process.Dispose();
        Backend.Storage.SqliteStore.DeleteFiles(_databasePath);
    }
}
