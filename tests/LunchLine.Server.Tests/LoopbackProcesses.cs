using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LunchLine.Server.Tests;

/// <summary>What the tests that start real processes on loopback (servers, balancers) all need.</summary>
public static class LoopbackProcesses
{
    /// <summary>A loopback port nobody listens on now (the system's pick).</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Starts <paramref name="info"/> (its output redirected) and keeps every line it prints in <paramref name="output"/>
    /// (locked while written), or reads and drops them when null, so a full pipe never stalls the process.
    /// </summary>
    public static Process StartKeeping(ProcessStartInfo info, List<string>? output)
    {
        var process = new Process { StartInfo = info };
        if (output is not null)
        {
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
        }
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
