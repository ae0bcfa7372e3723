using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace LunchLine.Server.Tests.Cluster;

/// <summary>
/// Server processes (the built server, started as players' servers are) over one fresh PostgreSQL database and one
/// Redis, with a real HAProxy in front on free loopback ports. Its checks run often so a killed server leaves the
/// pool within a fraction of a second.
/// </summary>
public sealed class LoopbackCluster : IAsyncDisposable
{
    /// <summary>Long enough for three cold starts on a machine busy with other builds.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    private readonly List<Process> _servers = [];
    private readonly List<List<string>> _outputs = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("lunchline-cluster-").FullName;
    private readonly string _serverConnection;
    private Process? _haproxy;
    private readonly List<string> _haproxyOutput = [];
    private readonly int[] _ports;
    private readonly HttpClient?[] _direct;
    /// <summary>The balancer's backend: a name of its own, so a stats page of another test's balancer is never taken for it.</summary>
    private readonly string _backend = "servers_" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>The database all servers share, for checks made behind their back.</summary>
    public string Database { get; }

    /// <summary>Each server's port, known once it is ready.</summary>
    public IReadOnlyList<int> ServerPorts => _ports;
    public int BalancerPort { get; private set; }
    private int StatsPort { get; set; }

    /// <summary>One client per server, straight to it (no balancer).</summary>
    public IReadOnlyList<HttpClient> Direct => [.. _direct.Select(c => c!)];

    /// <summary>A client of the balancer.</summary>
    public HttpClient Balancer { get; private set; } = null!;

    private LoopbackCluster(string serverConnection, string database, int servers)
    {
        _serverConnection = serverConnection;
        Database = database;
        _ports = new int[servers];
        _direct = new HttpClient?[servers];
    }

    /// <summary>Why a cluster cannot run here, or null when PostgreSQL, Redis and HAProxy are all at hand.</summary>
    public static string? MissingPart()
    {
        if (string.IsNullOrEmpty(Postgres))
            return "Cluster tests need LUNCHLINE_TEST_PG (for example \"Host=127.0.0.1;Port=55432;Username=postgres\").";
        if (string.IsNullOrEmpty(Redis))
            return "Cluster tests need LUNCHLINE_TEST_REDIS (for example \"127.0.0.1:6379\").";
        if (HaproxyPath is null)
            return "Cluster tests need haproxy on the PATH (Debian's haproxy package).";
        return null;
    }

    private static string? Postgres => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_PG");
    private static string? Redis => Environment.GetEnvironmentVariable("LUNCHLINE_TEST_REDIS");

    private static string? HaproxyPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin"])
            .Select(dir => Path.Combine(dir, "haproxy")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts <paramref name="servers"/> servers with <paramref name="extra"/> settings and the balancer, and returns
    /// once every server is ready and the balancer counts every one of them up.
    /// </summary>
    public static Task<LoopbackCluster> Start(int servers, params string[] extra) => Start(servers, new Dictionary<string, string>(), extra);

    /// <summary>As <see cref="Start(int, string[])"/>, with <paramref name="environment"/> added to each server process's environment.</summary>
    public static async Task<LoopbackCluster> Start(int servers, IReadOnlyDictionary<string, string> environment, params string[] extra)
    {
        var name = "lunchline_cluster_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new Npgsql.NpgsqlConnection(Postgres))
        {
            await connection.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // A small pool per server: several clusters and the other PostgreSQL tests share one server's connections.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { Database = name, MaxPoolSize = 20 }.ConnectionString;
        var cluster = new LoopbackCluster(Postgres!, database, servers);
        try
        {
            var prefix = "lunchline-test:" + name;
            string[] settings =
            [
                "--Store:Kind=postgres", "--Store:ConnectionString=" + database,
                "--Ranks:Kind=redis", "--Redis:Configuration=" + Redis,
                $"--Ranks:KeyPrefix={prefix}:ranks", $"--Redis:SessionKeyPrefix={prefix}:sessions", $"--Redis:BudgetKeyPrefix={prefix}:budget",
                .. extra,
            ];
            for (var i = 0; i < servers; i++)
                cluster.StartServer(i, settings, environment);
            using var limit = new CancellationTokenSource(StartLimit);
            for (var i = 0; i < servers; i++)
                await cluster.WaitUntilReady(i, limit.Token);
            await cluster.StartBalancer(limit.Token);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private void StartServer(int index, string[] settings, IReadOnlyDictionary<string, string> environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LunchLine.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(dll);
        // A port of the system's choosing, read back from the start-up line: a free port probed beforehand may be
        // taken by another process before the server binds it.
        foreach (var argument in TestServer.Arguments("unused.db"))
            info.ArgumentList.Add(argument);
        info.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        foreach (var setting in settings)
            info.ArgumentList.Add(setting);
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        var output = new List<string>();
        _outputs.Add(output);
        _servers.Add(Start(info, output));
    }

    private static Process Start(ProcessStartInfo info, List<string> output) => LoopbackProcesses.StartKeeping(info, output);

    private async Task WaitUntilReady(int index, CancellationToken limit)
    {
        // Bounded by the process too: a server that dies fails the start at once, with what it printed.
        while (!_servers[index].HasExited)
        {
            if (_direct[index] is null)
            {
                string? listening;
                lock (_outputs[index])
                    listening = _outputs[index].FirstOrDefault(l => l.Contains("Now listening on: http://127.0.0.1:", StringComparison.Ordinal));
                if (listening is not null)
                {
                    _ports[index] = int.Parse(listening[(listening.LastIndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
                    _direct[index] = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{_ports[index]}"), Timeout = TimeSpan.FromSeconds(30) };
                }
                else
                {
                    await Task.Delay(50, CancellationToken.None);
                    if (limit.IsCancellationRequested)
                        break;
                    continue;
                }
            }
            try
            {
                using var answer = await _direct[index]!.GetAsync("/ready", limit);
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                break;
            }
            await Task.Delay(100, CancellationToken.None);
        }
        throw new InvalidOperationException($"Server {index} did not become ready: " + Output(index));
    }

    private async Task StartBalancer(CancellationToken limit)
    {
        // HAProxy binds ports named in its configuration: one taken meanwhile by another process stops it at
        // once ("cannot bind socket"), and it is started again on others.
        for (var attempt = 1; ; attempt++)
        {
            BalancerPort = LoopbackProcesses.FreePort();
            StatsPort = LoopbackProcesses.FreePort();
            var config = Path.Combine(_folder, "haproxy.cfg");
            await File.WriteAllTextAsync(config, BalancerConfig(), limit);
            var info = new ProcessStartInfo(HaproxyPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { "-db", "-f", config })
                info.ArgumentList.Add(argument);
            lock (_haproxyOutput)
                _haproxyOutput.Clear();
            _haproxy?.Dispose();
            _haproxy = Start(info, _haproxyOutput);
            using var stats = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{StatsPort}") };
            while (!_haproxy.HasExited && !limit.IsCancellationRequested)
            {
                if (await ServersUp(stats, limit) == _servers.Count)
                {
                    Balancer = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{BalancerPort}"), Timeout = TimeSpan.FromSeconds(30) };
                    return;
                }
                await Task.Delay(100, CancellationToken.None);
            }
            if (limit.IsCancellationRequested)
                break;
            // Its last words are read to the end before they are looked at.
            await _haproxy.WaitForExitAsync(limit);
            bool portTaken;
            lock (_haproxyOutput)
                portTaken = _haproxyOutput.Any(l => l.Contains("cannot bind socket", StringComparison.Ordinal));
            if (!portTaken || attempt == 5)
                break;
        }
        lock (_haproxyOutput)
            throw new InvalidOperationException("HAProxy did not count every server up: " + string.Join(" | ", _haproxyOutput));
    }

    /// <summary>How many servers the balancer's checks count up.</summary>
    private async Task<int> ServersUp(HttpClient stats, CancellationToken limit) =>
        (await States(stats, limit)).Count(s => s.Value == "UP");

    /// <summary>Each server's state as the balancer's checks see it ("UP", "DOWN", "UP 1/2" while going down), from its stats page.</summary>
    private async Task<Dictionary<string, string>> States(HttpClient stats, CancellationToken limit)
    {
        try
        {
            var csv = await stats.GetStringAsync("/stats;csv", limit);
            var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var status = Array.IndexOf(lines[0].TrimStart('#', ' ').Split(','), "status");
            return lines.Skip(1).Select(l => l.Split(','))
                .Where(f => f[0] == _backend && f[1] is not ("FRONTEND" or "BACKEND"))
                .ToDictionary(f => f[1], f => f[status]);
        }
        catch (HttpRequestException)
        {
            return [];
        }
    }

    /// <summary>Returns once the balancer has taken server <paramref name="index"/> out of its pool.</summary>
    public async Task WaitUntilOut(int index, CancellationToken limit)
    {
        using var stats = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{StatsPort}") };
        while (!(await States(stats, limit)).GetValueOrDefault("s" + index, "").StartsWith("DOWN", StringComparison.Ordinal))
            await Task.Delay(50, limit);
    }

    private string BalancerConfig() => string.Join('\n',
    [
        "global",
        "    maxconn 2048",
        "defaults",
        "    mode http",
        "    timeout connect 2s",
        "    timeout client 30s",
        "    timeout server 30s",
        // As deploy/haproxy.cfg: only a call that never reached a server is sent to another one.
        "    retries 2",
        "    option redispatch 1",
        "frontend players",
        $"    bind 127.0.0.1:{BalancerPort}",
        "    option forwardfor",
        $"    default_backend {_backend}",
        $"backend {_backend}",
        "    balance roundrobin",
        "    option httpchk GET /ready",
        "    http-check expect status 200",
        "    default-server check inter 200ms fall 2 rise 2",
        .. ServerPorts.Select((port, i) => $"    server s{i} 127.0.0.1:{port}"),
        "frontend stats",
        $"    bind 127.0.0.1:{StatsPort}",
        "    stats enable",
        "    stats uri /stats",
        "",
    ]);

    /// <summary>SIGKILL: the server gets no chance to finish or flush anything.</summary>
    public async Task Kill(int index)
    {
        _servers[index].Kill();
        await _servers[index].WaitForExitAsync();
    }

    /// <summary>Runs a query on the shared database directly and returns its first column as text.</summary>
    public async Task<List<string>> Query(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new Npgsql.NpgsqlConnection(Database);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        foreach (var (parameterName, value) in parameters)
            command.Parameters.AddWithValue(parameterName, value);
        var rows = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            rows.Add(Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture)!);
        return rows;
    }

    /// <summary>What server <paramref name="index"/> printed, for a failure message.</summary>
    public string Output(int index)
    {
        lock (_outputs[index])
            return string.Join(" | ", _outputs[index].TakeLast(40));
    }


    public async ValueTask DisposeAsync()
    {
        foreach (var process in _servers.Append(_haproxy).OfType<Process>())
        {
            if (!process.HasExited)
                process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
        foreach (var client in _direct)
            client?.Dispose();
        Balancer?.Dispose();
        Directory.Delete(_folder, recursive: true);
        try
        {
            await using var connection = new Npgsql.NpgsqlConnection(_serverConnection);
            await connection.OpenAsync();
            var name = new Npgsql.NpgsqlConnectionStringBuilder(Database).Database;
            await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
        catch (Npgsql.NpgsqlException)
        {
            // A database left behind is only litter in a throwaway server.
        }
    }
}
