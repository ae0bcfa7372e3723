using System.Diagnostics;
using System.Globalization;

namespace LunchLine.LoadTool;

/// <summary>
/// <c>--mode cluster --pg SERVER --redis HOST:PORT</c>: the play load against one, two and three servers (each pinned
/// to its own cores) behind HAProxy, over one PostgreSQL database and one Redis, one after the other in one run,
/// while <see cref="RankCheck"/> compares the servers' rank answers. With <c>--kill</c>: three servers, the second
/// killed with kill -9 halfway, and every acknowledged write looked up in the database afterwards.
/// </summary>
internal static class ClusterRun
{
    public static async Task<int> Run(LoadToolOptions options)
    {
        if (options.Pg is null || options.Redis is null)
        {
            Console.Error.WriteLine("--mode cluster needs --pg (a PostgreSQL server; the run makes its own database there) and --redis (HOST:PORT).");
            return 2;
        }
        foreach (var tool in new[] { "haproxy", "taskset" })
        {
            if (LocalCluster.Find(tool) is null)
            {
                Console.Error.WriteLine($"--mode cluster needs {tool} on the PATH.");
                return 2;
            }
        }
        var taken = LocalCluster.CoresTaken(options.CoresPerServer);
        if (taken >= MachineCores())
        {
            Console.Error.WriteLine($"{LocalCluster.Servers} servers of {options.CoresPerServer} cores and the balancer need {taken} cores, and the load some more; this machine has {MachineCores()}.");
            return 2;
        }
        // Each server's pool can hold every player's call at once, so one server is not held back by its pool.
        var pool = options.Players + 10;
        var maxConnections = await LocalCluster.MaxConnections(options.Pg);
        if (LocalCluster.Servers * pool + 10 > maxConnections)
            Console.WriteLine($"warning: PostgreSQL allows {maxConnections} connections and the servers' pools may open {LocalCluster.Servers * pool}; raise max_connections or lower --players.");

        var tag = Program.RunTag();
        await using var cluster = await LocalCluster.Start(options.Pg, options.Redis, options.CoresPerServer, pool, tag);
        Console.WriteLine($"servers on cores {string.Join(", ", cluster.ServerCores)}, HAProxy on {cluster.BalancerCoreList}, " +
            $"this tool on {Affinity()}; load average {LoadAverage()}");
        var direct = cluster.ServerPorts.Select(p => Client(p, 64)).ToList();
        try
        {
            var check = new RankCheck(LocalCluster.AppId, cluster.Key, direct, cluster.Alive);
            await check.SignIn(tag);
            if (options.Warmup > 0)
            {
                // Every server's code compiled and its pools filled before anything is measured.
                using var warm = Client(cluster.FrontPorts[^1], options.Players * 2);
                await Play(cluster, warm, options.Players, options.Warmup, new PlayRecord());
            }
            var ok = options.Kill ? await KillRun(cluster, check, options) : await SizesRun(cluster, check, options);
            check.Print(Console.Out);
            Console.WriteLine($"load average at the end {LoadAverage()}");
            return ok && check.Disagreements.Count == 0 ? 0 : 1;
        }
        finally
        {
            direct.ForEach(c => c.Dispose());
        }
    }

    private static async Task<bool> SizesRun(LocalCluster cluster, RankCheck check, LoadToolOptions options)
    {
        // Rounds of 1, 2, 3 servers one after the other, so that the machine's other work, which comes and goes,
        // weighs on every size alike; each round starts one size later (1 2 3, 2 3 1, 3 1 2), so that no size
        // always comes last, when the servers' code is the most compiled. Each size's figures gather all its rounds.
        var runs = Enumerable.Range(1, LocalCluster.Servers).Select(n => (Servers: n, Record: new PlayRecord(), Seconds: 0.0)).ToArray();
        // CPU seconds each size's servers, the balancer and this tool used while it ran: where the time went.
        var cpu = new double[runs.Length, 3];
        for (var round = 1; round <= options.Rounds; round++)
        {
            foreach (var i in Enumerable.Range(0, runs.Length).Select(k => (k + round - 1) % runs.Length))
            {
                using var front = Client(cluster.FrontPorts[i], options.Players * 2);
                var before = runs[i].Record.Answered;
                var stop = DateTime.UtcNow + TimeSpan.FromSeconds(options.Seconds);
                var used = CpuNow(cluster, runs[i].Servers);
                var checking = check.Run(front, stop);
                var seconds = await Play(cluster, front, options.Players, options.Seconds, runs[i].Record);
                await checking;
                var after = CpuNow(cluster, runs[i].Servers);
                for (var part = 0; part < 3; part++)
                    cpu[i, part] += after[part] - used[part];
                runs[i].Seconds += seconds;
                Console.WriteLine($"round {round}, {runs[i].Servers} server(s): {(runs[i].Record.Answered - before) / seconds:0} ops/s; load average {LoadAverage()}");
            }
        }

        Console.WriteLine($"players={options.Players} seconds={options.Seconds:0.#} per size and round, rounds={options.Rounds}, cores per server={options.CoresPerServer}");
        Console.WriteLine("| servers | operations | throughput ops/s | vs 1 server | p50 ms | p99 ms | failures | transport errors | servers' CPU | of their cores | HAProxy CPU | load tool CPU |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var one = runs[0].Record.Answered / runs[0].Seconds;
        for (var i = 0; i < runs.Length; i++)
        {
            var (servers, record, seconds) = runs[i];
            var throughput = record.Answered / seconds;
            // CPU as cores busy on average: 1.0 is one core all the time.
            Console.WriteLine($"| {servers} | {record.Answered} | {throughput:0} | {throughput / one:0.00} | {record.Percentile(0.5):0.0} | {record.Percentile(0.99):0.0} | {record.FailureCount} | {record.TransportErrorCount} " +
                $"| {cpu[i, 0] / seconds:0.00} | {cpu[i, 0] / seconds / (servers * options.CoresPerServer):P0} | {cpu[i, 1] / seconds:0.00} | {cpu[i, 2] / seconds:0.00} |");
        }
        Console.WriteLine("(CPU in cores busy on average while that size ran; the servers' share of the cores they are pinned to)");
        Console.WriteLine();
        Console.WriteLine("| operation | " + string.Join(" | ", runs.Select(r => $"p99 ms, {r.Servers} server{(r.Servers > 1 ? "s" : "")}")) + " |");
        Console.WriteLine("|---|" + string.Concat(runs.Select(_ => "---:|")));
        foreach (var operation in runs.SelectMany(r => r.Record.Latencies.Keys).Distinct().Order(StringComparer.Ordinal))
            Console.WriteLine($"| {operation} | " + string.Join(" | ", runs.Select(r => r.Record.Percentile(operation, 0.99).ToString("0.0", CultureInfo.InvariantCulture))) + " |");
        foreach (var (servers, record, _) in runs.Where(r => r.Record.FailureCount + r.Record.TransportErrorCount > 0))
        {
            Console.WriteLine($"{servers} server(s):");
            record.Print(Console.Out);
        }
        return runs.All(r => r.Record.TransportErrorCount == 0);
    }

    private static async Task<bool> KillRun(LocalCluster cluster, RankCheck check, LoadToolOptions options)
    {
        const int victim = 1;
        var ledger = new WriteLedger();
        var record = new PlayRecord { Ledger = ledger, AnsweredPerSecond = new() };
        using var front = Client(cluster.FrontPorts[^1], options.Players * 2);
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(options.Seconds);
        var clock = Stopwatch.StartNew();
        var checking = check.Run(front, stop);
        var playing = Play(cluster, front, options.Players, options.Seconds, record);
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds / 2));
        var killedAt = clock.Elapsed;
        await cluster.Kill(victim);
        var seconds = await playing;
        await checking;

        var acknowledged = ledger.Acknowledged.ToArray();
        var unknown = ledger.Unknown.ToArray();
        var found = await cluster.Count("SELECT count(*) FROM player_rows WHERE table_name = 'Item' AND in_date = ANY(@keys)", "keys", acknowledged);
        // The lookup column holds the item id: an insert whose answer never came may have been written or not.
        var writtenAnyway = await cluster.Count("SELECT count(*) FROM player_rows WHERE table_name = 'Item' AND lookup = ANY(@ids)", "ids", unknown);
        Console.WriteLine($"kill run: servers=3 players={options.Players} seconds={seconds:0.0} operations={record.Answered} throughput={record.Answered / seconds:0} ops/s; " +
            $"server {victim + 1} killed with kill -9 at {killedAt.TotalSeconds:0.0} s");
        Console.WriteLine($"acknowledged ledger writes={acknowledged.Length} found in the database={found} missing={acknowledged.Length - found}");
        Console.WriteLine($"ledger writes not acknowledged={unknown.Length} (in the database all the same: {writtenAnyway})");
        Console.WriteLine($"clients saw: transport errors={record.TransportErrorCount} failures={record.FailureCount}");
        var perSecond = record.AnsweredPerSecond!;
        Console.WriteLine("answered per second: " + string.Join(" ", Enumerable.Range(0, (int)Math.Ceiling(seconds)).Select(s => perSecond.GetValueOrDefault(s).ToString(CultureInfo.InvariantCulture))));
        record.Print(Console.Out);
        return found == acknowledged.Length;
    }

    private static double[] CpuNow(LocalCluster cluster, int servers) =>
    [
        Enumerable.Range(0, servers).Sum(cluster.ServerCpuSeconds),
        cluster.BalancerCpuSeconds(),
        Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds,
    ];

    /// <summary>The players through <paramref name="front"/> for <paramref name="seconds"/>; returns the seconds they took.</summary>
    private static async Task<double> Play(LocalCluster cluster, HttpClient front, int players, double seconds, PlayRecord record)
    {
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // Nicknames are unique: every run of players gets its own tag.
        var run = Program.RunTag();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(() => Program.Play(front, LocalCluster.AppId, cluster.Key, run, stop, record, i))));
        return clock.Elapsed.TotalSeconds;
    }

    private static HttpClient Client(int port, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(16, connections) }) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>All the machine's cores, not only those this process may run on (which is what ProcessorCount counts).</summary>
    private static int MachineCores() =>
        Directory.Exists("/sys/devices/system/cpu") ? Math.Max(1, Directory.GetDirectories("/sys/devices/system/cpu", "cpu*").Count(d => char.IsDigit(Path.GetFileName(d)[^1]))) : Environment.ProcessorCount;

    private static string Affinity()
    {
        if (!OperatingSystem.IsLinux())
            return "?";
        var mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        var cores = Enumerable.Range(0, MachineCores()).Where(c => (mask & (1L << c)) != 0).ToList();
        return cores.Count == MachineCores() ? "all cores (start it with taskset -c on the others)" : string.Join(",", cores);
    }
}
