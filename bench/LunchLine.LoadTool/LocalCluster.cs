/*
 * Brings up a local cluster for a load run and takes it down again. Start creates the database,
 * launches the servers on ports the system picks, reads each port from the server's output, waits
 * for /ready, and only then writes the balancer's configuration, which needs those ports. The port
 * arrays are therefore meaningful only once Start has returned. A failure after the database
 * exists goes through DisposeAsync, which kills the processes and drops the database but keeps the
 * folder of logs. In between, callers read CPU use, kill a server or count rows in the database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace LunchLine.LoadTool;

/// <summary>
/// Three server processes, each pinned to its own cores with taskset, over one fresh PostgreSQL database and one
/// Redis, and one HAProxy (on cores of its own) with a front door per cluster size: the first one balances over
/// server 1 alone, the second over servers 1 and 2, the third over all three.
/// </summary>
internal sealed class LocalCluster : IAsyncDisposable
{
    /// <summary>
    /// Also the number of front doors. StartBalancer waits for exactly 6 server rows (1 + 2 + 3),
    /// so that number has to change together with this one.
    /// </summary>
    public const int Servers = 3;
    public const string AppId = "load-tool-app";
    private const int BalancerCores = 2;
    /// <summary>
    /// One budget shared by all the servers and the balancer together, not a limit for each
    /// process.
    /// </summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Filled in order by Start, so a position here is the 0-based server number that Alive, Kill
    /// and ServerCpuSeconds take.
    /// </summary>
    private readonly List<Process> _servers = [];
    /// <summary>
    /// Null until StartBalancer first launches it; a retry replaces it.
    /// </summary>
    private Process? _haproxy;
    private readonly string _folder = Directory.CreateTempSubdirectory("lunchline-load-cluster-").FullName;
    /// <summary>
    /// The caller's connection string, kept because the run's database has to be dropped from a
    /// connection to another one: PostgreSQL refuses to drop the database a session is connected
    /// to.
    /// </summary>
    private readonly string _pgServer;
    /// <summary>Start of the balancer's backend names: this run's own, so another balancer's stats page is never taken for it.</summary>
    private readonly string _backend;

    /// <summary>The signature key of this run only, handed to the servers through their environment.</summary>
    public string Key { get; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// A full connection string, not just a name; DisposeAsync parses the name back out of it.
    /// </summary>
    public string Database { get; }
    /// <summary>
    /// Zero until WaitUntilReady has learnt the server's port.
    /// </summary>
    private readonly int[] _ports = new int[Servers];
    /// <summary>
    /// Completed with the port from the output callback. Running continuations asynchronously keeps
    /// the waiting code off the thread that is reading the server's output.
    /// </summary>
    private readonly TaskCompletionSource<int>[] _listening = [.. Enumerable.Range(0, Servers).Select(_ => new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously))];

    /// <summary>Each server's port, chosen by the system when it binds (a port probed free beforehand may be taken meanwhile).</summary>
    public IReadOnlyList<int> ServerPorts => _ports;

    /// <summary>The balancer's port in front of the first n servers is <c>FrontPorts[n - 1]</c>.</summary>
    public IReadOnlyList<int> FrontPorts => _frontPorts;
    /// <summary>
    /// Empty until StartBalancer runs, and chosen anew on each of its attempts.
    /// </summary>
    private int[] _frontPorts = [];
    private int _statsPort;

    public IReadOnlyList<string> ServerCores { get; }
    public string BalancerCoreList { get; }

    private LocalCluster(string pgServer, string database, int coresPerServer, string tag)
    {
        _backend = "size_" + tag + "_";
        _pgServer = pgServer;
        Database = database;
        // Consecutive ranges that do not overlap. With 2 cores per server they are 0-1, 2-3 and
        // 4-5, and the balancer gets 6-7, which makes the 8 cores that CoresTaken(2) reports.
        ServerCores = [.. Enumerable.Range(0, Servers).Select(i => $"{i * coresPerServer}-{(i + 1) * coresPerServer - 1}")];
        BalancerCoreList = $"{Servers * coresPerServer}-{Servers * coresPerServer + BalancerCores - 1}";
    }

    /// <summary>Cores the servers and the balancer take: the load itself should run on the others.</summary>
    public static int CoresTaken(int coresPerServer) => Servers * coresPerServer + BalancerCores;

    public bool Alive(int server) => !_servers[server].HasExited;

    /// <summary>
    /// The first match in PATH order wins. The extra folders come last because an ordinary user's
    /// PATH often lacks the sbin ones, where haproxy is commonly installed. Null when no folder has
    /// the file.
    /// </summary>
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin", "/usr/bin"])
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public static async Task<LocalCluster> Start(string pgServer, string redis, int coresPerServer, int poolPerServer, string tag)
    {
        // Goes into CREATE DATABASE unquoted, since an identifier cannot be a parameter. The tag
        // must therefore hold only lower-case letters, digits and underscores: PostgreSQL folds
        // unquoted names to lower case, while the connection string below has to match exactly.
        var name = "lunchline_load_" + tag;
        await using (var connection = new Npgsql.NpgsqlConnection(pgServer))
        {
            await connection.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Each server process opens its own pool of this size, so together they may hold three
        // times as many connections.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(pgServer) { Database = name, MaxPoolSize = poolPerServer }.ConnectionString;
        var cluster = new LocalCluster(pgServer, database, coresPerServer, tag);
        // From here on there is something to clean up, so every failure disposes the cluster
        // before it is passed on.
        try
        {
            // Secrets and connection strings go through the environment, not onto command lines anyone can list.
            var environment = new Dictionary<string, string>
            {
                ["Store__Kind"] = "postgres",
                ["Store__ConnectionString"] = database,
                ["Ranks__Kind"] = "redis",
                ["Ranks__KeyPrefix"] = $"lunchline-load:{tag}:ranks",
                ["Redis__Configuration"] = redis,
                ["Redis__SessionKeyPrefix"] = $"lunchline-load:{tag}:sessions",
                ["Redis__BudgetKeyPrefix"] = $"lunchline-load:{tag}:budget",
                ["Backend__AppId"] = AppId,
                ["Backend__SignatureKey"] = cluster.Key,
                // Behind a balancer every call comes from its address; simulated players call far above a person's pace.
                ["RateLimits__PerAddressPerSecond"] = "1000000",
                ["RateLimits__PerAddressBurst"] = "1000000",
                ["RateLimits__PerPlayerPerSecond"] = "100000",
                ["RateLimits__PerPlayerBurst"] = "100000",
                ["Logging__LogLevel__Default"] = "Warning",
                // Its "Now listening on" line tells the port it bound.
                ["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information",
            };
            var dll = Path.Combine(AppContext.BaseDirectory, "LunchLine.Server.dll");
            for (var i = 0; i < Servers; i++)
            {
                // Port 0 has the system pick a free port as the server binds, and the callback
                // below learns which one it was.
                var info = Pinned(cluster.ServerCores[i], "dotnet", dll, "--urls=http://127.0.0.1:0");
                // Adds to the environment inherited from this process, or overrides it, so PATH
                // and the like still reach the server.
                foreach (var (key, value) in environment)
                    info.Environment[key] = value;
                info.RedirectStandardOutput = info.RedirectStandardError = true;
                var log = Path.Combine(cluster._folder, $"server{i + 1}.log");
                // Copied to a local because the loop's i is one variable shared by all the
                // callbacks; by the time a line arrives it may already point at a later server.
                var listening = cluster._listening[i];
                cluster._servers.Add(StartLogged(info, log, line =>
                {
                    const string Marker = "Now listening on: http://127.0.0.1:";
                    if (line.Contains(Marker, StringComparison.Ordinal))
                        listening.TrySetResult(int.Parse(line[(line.IndexOf(Marker, StringComparison.Ordinal) + Marker.Length)..].Trim(), CultureInfo.InvariantCulture));
                }));
            }
            using var limit = new CancellationTokenSource(StartLimit);
            // The servers are already starting side by side, so waiting for them in turn takes
            // about as long as the slowest one.
            for (var i = 0; i < Servers; i++)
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

    /// <summary>
    /// Builds "taskset -c 0-1 program arguments". taskset replaces itself with the program and
    /// keeps the process id, so killing the process or reading its /proc entry reaches the program
    /// itself and not a wrapper.
    /// </summary>
    private static ProcessStartInfo Pinned(string cores, string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(Find("taskset") ?? throw new InvalidOperationException("taskset is needed (util-linux)."));
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(cores);
        info.ArgumentList.Add(program);
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }

    private static Process StartLogged(ProcessStartInfo info, string log, Action<string>? watch = null)
    {
        // Output and error lines can arrive on different threads, hence the synchronized writer.
        // AutoFlush keeps the file current, so the log that an error message points to holds the
        // latest lines.
        var writer = TextWriter.Synchronized(new StreamWriter(log) { AutoFlush = true });
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        void Keep(object? sender, DataReceivedEventArgs e)
        {
            // Data is null once, when a stream ends; that is not a line to log.
            if (e.Data is { } line)
            {
                writer.WriteLine(line);
                watch?.Invoke(line);
            }
        }
        process.OutputDataReceived += Keep;
        process.ErrorDataReceived += Keep;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private async Task WaitUntilReady(int index, CancellationToken limit)
    {
        var exited = _servers[index].WaitForExitAsync(limit);
        // The exit task also completes when the time limit cancels it, so a server that died and
        // one that never printed its port both end here instead of hanging.
        if (await Task.WhenAny(_listening[index].Task, exited) != _listening[index].Task)
            throw new InvalidOperationException($"Server {index + 1} did not start; its log is {Path.Combine(_folder, $"server{index + 1}.log")}.");
        _ports[index] = await _listening[index].Task;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{ServerPorts[index]}") };
        // A bound port does not yet mean a usable server, so /ready is polled until it succeeds. A
        // refused connection just means another try.
        while (!_servers[index].HasExited && !limit.IsCancellationRequested)
        {
            try
            {
                using var answer = await http.GetAsync("/ready", limit);
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                // Out of time: leave the loop so that the exception below names the server and its
                // log.
                break;
            }
            // Not tied to the limit, so that running out of time during the pause ends through the
            // loop's condition and its clear message, not through a cancellation exception.
            await Task.Delay(200, CancellationToken.None);
        }
        throw new InvalidOperationException($"Server {index + 1} did not become ready; its log is {Path.Combine(_folder, $"server{index + 1}.log")}.");
    }

    private async Task StartBalancer(CancellationToken limit)
    {
        // HAProxy binds the ports its configuration names; one taken meanwhile stops it at once, and it starts
        // again on others.
        for (var attempt = 1; attempt <= 5 && !limit.IsCancellationRequested; attempt++)
        {
            _frontPorts = [.. Enumerable.Range(0, Servers).Select(_ => FreePort())];
            _statsPort = FreePort();
            var config = Path.Combine(_folder, "haproxy.cfg");
            await File.WriteAllTextAsync(config, BalancerConfig(), limit);
            // -db keeps HAProxy in the foreground; if it went to the background, the process
            // watched here would exit while the balancer ran on.
            var info = Pinned(BalancerCoreList, Find("haproxy") ?? throw new InvalidOperationException("haproxy is needed (Debian's haproxy package)."), "-db", "-f", config);
            info.RedirectStandardOutput = info.RedirectStandardError = true;
            // On a retry the earlier process has already exited, as the inner loop ends only then
            // or when the time is up.
            _haproxy?.Dispose();
            _haproxy = StartLogged(info, Path.Combine(_folder, "haproxy.log"));
            using var stats = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{_statsPort}") };
            // Every front door's servers counted up by their checks: 1 + 2 + 3, under this run's backend names.
            while (!_haproxy.HasExited && !limit.IsCancellationRequested)
            {
                try
                {
                    var csv = await stats.GetStringAsync("/stats;csv", limit);
                    // In HAProxy's CSV, column 0 is the proxy, column 1 the server and column 17
                    // the status. Each backend also has a summary row named BACKEND that can read
                    // UP; counting it would reach 6 before all the servers are up.
                    var up = csv.Split('\n').Select(l => l.Split(',')).Count(f => f.Length > 17 && f[0].StartsWith(_backend, StringComparison.Ordinal) && f[1] != "BACKEND" && f[17] == "UP");
                    if (up == 6)
                        return;
                }
                catch (HttpRequestException)
                {
                }
                await Task.Delay(100, CancellationToken.None);
            }
        }
        // Reached after five attempts whose HAProxy exited, or when the shared start limit ran
        // out.
        throw new InvalidOperationException($"HAProxy did not count the servers up; see {Path.Combine(_folder, "haproxy.log")}.");
    }

    /// <summary>Like deploy/haproxy.cfg (least connections, /ready checks, a failed connect sent elsewhere), with checks every 500 ms.</summary>
    private string BalancerConfig()
    {
        var lines = new List<string>
        {
            "global", "    maxconn 4096",
            "defaults", "    mode http", "    timeout connect 2s", "    timeout client 30s", "    timeout server 30s",
            "    timeout http-keep-alive 10s", "    retries 2", "    option redispatch 1",
        };
        // Size 2 gives frontend front2 on FrontPorts[1] and a backend with s1 and s2. Server 1 is
        // thus listed in all three backends and checked by each of them separately.
        for (var size = 1; size <= Servers; size++)
        {
            lines.AddRange([$"frontend front{size}", $"    bind 127.0.0.1:{FrontPorts[size - 1]}", "    option forwardfor", $"    default_backend {_backend}{size}"]);
            // Two failed checks 500 ms apart take a killed server out after about a second; until
            // then, redispatch sends failed connects to another server.
            lines.AddRange([$"backend {_backend}{size}", "    balance leastconn", "    option httpchk GET /ready", "    http-check expect status 200",
                "    default-server check inter 500ms fall 2 rise 2"]);
            lines.AddRange(Enumerable.Range(0, size).Select(i => $"    server s{i + 1} 127.0.0.1:{ServerPorts[i]}"));
        }
        // The empty last entry makes the text end in a line break, which HAProxy expects after the
        // last line.
        lines.AddRange(["frontend stats", $"    bind 127.0.0.1:{_statsPort}", "    stats enable", "    stats uri /stats", ""]);
        return string.Join('\n', lines);
    }

    /// <summary>CPU seconds server <paramref name="index"/> (0-based) has used so far, from /proc; 0 once it is gone.</summary>
    public double ServerCpuSeconds(int index) => CpuSeconds(_servers[index]);

    /// <summary>
    /// 0 before the balancer has been started.
    /// </summary>
    public double BalancerCpuSeconds() => _haproxy is null ? 0 : CpuSeconds(_haproxy);

    private static double CpuSeconds(Process process)
    {
        try
        {
            // Fields 14 and 15 of /proc/PID/stat (after the name in parentheses): user and system time in clock ticks.
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // The name in parentheses may itself contain spaces or parentheses, so the split
            // starts after the last one. What follows begins with field 3, which puts field 14 at
            // index 11 and field 15 at index 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Linux reports these at 100 ticks a second: 250 user and 50 system ticks make 3.0
            // seconds.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>SIGKILL to server <paramref name="index"/> (0-based): nothing of it runs on.</summary>
    public async Task Kill(int index)
    {
        _servers[index].Kill();
        // Waiting for the exit means that Alive already answers false when this returns.
        await _servers[index].WaitForExitAsync();
    }

    public async Task<long> Count(string sql, string parameterName, string[] values)
    {
        await using var connection = new Npgsql.NpgsqlConnection(Database);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue(parameterName, values);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>PostgreSQL's max_connections, to warn before the servers' pools outgrow it.</summary>
    public static async Task<int> MaxConnections(string pgServer)
    {
        await using var connection = new Npgsql.NpgsqlConnection(pgServer);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("SHOW max_connections", connection);
        // SHOW returns its value as text, even for a number.
        return int.Parse((string)(await command.ExecuteScalarAsync())!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Binds port 0, notes the port the system gave and releases it. Nothing reserves it after the
    /// return, which is why StartBalancer may need several attempts.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // The balancer is null if the start failed before it was launched; OfType drops that null.
        foreach (var process in _servers.Append(_haproxy).OfType<Process>())
        {
            // A server killed during the run has already exited and only needs disposing.
            if (!process.HasExited)
                process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
        // The processes are gone by now. A database error here is swallowed so that it neither
        // hides the exception that led to the disposal nor spoils a finished run.
        try
        {
            await using var connection = new Npgsql.NpgsqlConnection(_pgServer);
            await connection.OpenAsync();
            var name = new Npgsql.NpgsqlConnectionStringBuilder(Database).Database;
            // FORCE ends sessions still open on the database, such as the pooled connections Count
            // leaves in this process; without it they would make the drop fail.
            await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
        catch (Npgsql.NpgsqlException)
        {
        }
        // The folder is left in place on purpose: the start-up errors refer to the logs in it.
        Console.WriteLine($"servers' and balancer's logs: {_folder}");
    }
}
