/*
 * Runs the server as separate dotnet processes, so that a test can kill one outright, start
 * several over one database or watch one fail to start. StartServer only launches a process;
 * WaitUntilHealthy must return before the first call is made to it. Postgres creates a new
 * database on each call or skips the test. Data outlives a process because the path and the
 * connection string belong to the test, which can hand them to a second server.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Server.Tests;

public class DurabilityTests
{
    /// <summary>
    /// Returns before the server listens, and the caller has to end the process. Lines printed are
    /// kept only when output is given; otherwise they are read and dropped.
    /// </summary>
    private static Process StartServer(string databasePath, int port, string? postgres, List<string>? output = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LunchLine.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(dll);
        // The shared arguments carry their own --urls, which is swapped for the port the test
        // chose, because the test must know the address in advance.
        foreach (var argument in TestServer.Arguments(databasePath))
            info.ArgumentList.Add(argument.StartsWith("--urls=", StringComparison.Ordinal) ? $"--urls=http://127.0.0.1:{port}" : argument);
        if (postgres is not null)
        {
            info.ArgumentList.Add("--Store:Kind=postgres");
            info.ArgumentList.Add("--Store:ConnectionString=" + postgres);
        }
        return LoopbackProcesses.StartKeeping(info, output);
    }


    /// <summary>
    /// A refused connection or a non-success status just means not yet, and the next try comes 100
    /// ms later.
    /// </summary>
    private static async Task WaitUntilHealthy(HttpClient http, Process process)
    {
        // Bounded by the process: a server that dies makes the test fail at once instead of waiting.
        while (!process.HasExited)
        {
            try
            {
                if ((await http.GetAsync("/health")).IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        Assert.Fail("The server process exited before it answered.");
    }

    /// <summary>A fresh database on the PostgreSQL server the environment names, or a skip.</summary>
    private static string? Postgres(string store)
    {
        // Null makes StartServer leave out the store options.
        if (store == "sqlite")
            return null;
        var server = Environment.GetEnvironmentVariable("LUNCHLINE_TEST_PG");
        Skip.If(string.IsNullOrEmpty(server), "PostgreSQL tests need LUNCHLINE_TEST_PG (for example \"Host=127.0.0.1;Port=55432;Username=postgres\").");
        // CREATE DATABASE takes no parameter for the name, so it is built from lower-case letters,
        // digits and underscores, which need no quoting. Capitals would be folded to lower case
        // and the connection string below would then name a database that does not exist.
        var name = "lunchline_kill_" + Guid.NewGuid().ToString("N")[..12];
        using var connection = new Npgsql.NpgsqlConnection(server);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return new Npgsql.NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Acknowledged_writes_survive_kill_9_and_a_restart(string store)
    {
        var postgres = Postgres(store);
        var path = Path.Combine(Path.GetTempPath(), "lunchline-kill-" + Guid.NewGuid().ToString("N") + ".db");
        var port = LoopbackProcesses.FreePort();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        var first = StartServer(path, port, postgres);
        string guestId;
        try
        {
            await WaitUntilHealthy(http, first);
            var player = await new Caller(http).SignInAsGuest();
            guestId = player.Login!["guestId"]!.GetValue<string>();
            await player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Data", ["values"] = new JsonObject { ["Coin"] = 0 } });
            // Each addition is awaited before the next, so all 40 were acknowledged before the
            // kill: 0 + 40 × 5 = 200, the value expected after the restart.
            for (var i = 0; i < 40; i++)
                await player.Ok(Operations.TableAdd, new JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 5 });
            await player.Ok(Operations.TableInsert, new JsonObject { ["table"] = "Item", ["values"] = new JsonObject { ["itemID"] = "card_09", ["count"] = 1 } });
        }
        finally
        {
            first.Kill(); // SIGKILL: no shutdown hook runs.
            await first.WaitForExitAsync();
        }

        // Same path, port and database as the first process, which has fully exited by now and so
        // holds neither the port nor the files.
        var second = StartServer(path, port, postgres);
        try
        {
            await WaitUntilHealthy(http, second);
            // Signing in with the first run's guestId reaches the old rows only if the account
            // survived as well.
            var again = await new Caller(http).SignInAsGuest(guestId);
            var data = await again.Ok(Operations.TableGet, new JsonObject { ["table"] = "Data" });
            var items = await again.Ok(Operations.TableGet, new JsonObject { ["table"] = "Item" });
            Assert.Equal("200", data["rows"]![0]!["Coin"]!["N"]!.GetValue<string>());
            Assert.Single(items["rows"]!.AsArray());
        }
        finally
        {
            second.Kill();
            await second.WaitForExitAsync();
            // Deleted only after the second process has ended, since it may hold the files open
            // until then.
            Backend.Storage.SqliteStore.DeleteFiles(path);
        }
    }

    [SkippableFact]
    public async Task Three_servers_started_at_once_over_one_PostgreSQL_database_all_serve_ten_times_over()
    {
        for (var round = 0; round < 10; round++)
        {
            // A new database each round makes the three servers meet an empty one together every
            // time.
            var postgres = Postgres("postgres");
            var ports = Enumerable.Range(0, 3).Select(_ => LoopbackProcesses.FreePort()).ToList();
            var outputs = ports.Select(_ => new List<string>()).ToList();
            // ToList starts all three processes here, before the first health check. Left lazy,
            // the query would start new processes each time it was enumerated.
            var servers = ports.Select((port, i) => StartServer("unused.db", port, postgres, outputs[i])).ToList();
            try
            {
                for (var i = 0; i < servers.Count; i++)
                {
                    using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{ports[i]}") };
                    // If the server has exited, the failure is replaced by one that shows what it
                    // printed; any other exception passes through unchanged.
                    try
                    {
                        await WaitUntilHealthy(http, servers[i]);
                    }
                    catch (Exception) when (servers[i].HasExited)
                    {
                        Assert.Fail($"Round {round}, server {i} exited: " + string.Join(" | ", outputs[i]));
                    }
                    var player = await new Caller(http).SignInAsGuest();
                    var chart = await player.Ok(Operations.ChartGet, new JsonObject { ["chartId"] = "51820" });
                    Assert.True(chart["rows"]!.AsArray().Count >= 30);
                }
            }
            finally
            {
                foreach (var server in servers)
                {
                    server.Kill();
                    await server.WaitForExitAsync();
                }
            }
        }
    }

    [Fact]
    public async Task A_server_whose_database_cannot_be_reached_says_so_in_one_line_and_exits_non_zero()
    {
        var output = new List<string>();
        // Nothing listens on a port that was just found free, so the connection fails, and
        // Timeout=3 bounds the attempt in seconds.
        var server = StartServer("unused.db", LoopbackProcesses.FreePort(), $"Host=127.0.0.1;Port={LoopbackProcesses.FreePort()};Username=nobody;Timeout=3", output);

        // With redirected output this also waits until the last lines have been read, so the list
        // is complete when it is checked.
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.NotEqual(0, server.ExitCode);
        // Standard output and standard error share this list, so a stack trace or a stray log line
        // on either would fail the test.
        var line = Assert.Single(output, l => l.Length > 0);
        Assert.StartsWith("LunchLine server cannot start: ", line, StringComparison.Ordinal);
    }
}
