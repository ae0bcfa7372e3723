/*
 * Turns the load tool's command line into one immutable record that the run modes read. Parse
 * declares each option with its default and its checks, hands them to a root command, and lets
 * that command's action copy the parsed values into a new record. The action runs only for a
 * command line without errors, so the caller gets either a complete record or null. Positive adds
 * the shared "1 or more" check to the whole-number options.
 */
using System.CommandLine;
using System.Globalization;

namespace LunchLine.LoadTool;

/// <summary>What a run of the load tool was asked to do, read from its command line.</summary>
internal sealed record LoadToolOptions
{
    /// <summary>
    /// The initialisers from here on matter only for a record built without Parse. Parse sets all
    /// these properties from its options, whose DefaultValueFactory repeats the same numbers, so a
    /// changed default has to be changed in both places.
    /// </summary>
    public string Mode { get; init; } = "play";
    public int Players { get; init; } = 100;
    public double Seconds { get; init; } = 20;
    public string Store { get; init; } = "sqlite";
    public string Sync { get; init; } = "Full";
    /// <summary>
    /// Null when not given. PgConnection turns that into an exception, while the cluster mode tests
    /// for null itself and returns exit code 2.
    /// </summary>
    public string? Pg { get; init; }
    public string? Url { get; init; }
    public string? AppId { get; init; }
    public string? Key { get; init; }
    public int Requests { get; init; } = 100_000;
    public int Purchases { get; init; } = 10_000;
    public string? Redis { get; init; }
    public bool Kill { get; init; }
    public int CoresPerServer { get; init; } = 2;
    /// <summary>
    /// Zero skips the cluster's warm-up altogether.
    /// </summary>
    public double Warmup { get; init; } = 10;
    public int Rounds { get; init; } = 1;
    public int Rate { get; init; } = 1000;
    public string? BystanderAddress { get; init; }

    /// <summary>The connection string a PostgreSQL run needs; a clear message when it was not given.</summary>
    public string PgConnection => Pg ?? throw new ArgumentException("--pg is needed for --store postgres");

    /// <summary>
    /// Reads <paramref name="args"/>; null after writing what is wrong (or the help) to the console, so a bad
    /// count or a misspelt option stops the run before any server starts.
    /// </summary>
    public static LoadToolOptions? Parse(string[] args, TextWriter output, TextWriter errors)
    {
        var mode = new Option<string>("--mode") { Description = "play (simulated players), core (the core without HTTP), fuzz (hostile requests), money (purchases at once on one balance), cluster (play against 1, 2 and 3 servers behind HAProxy) or paced (latency at --rate against /health).", DefaultValueFactory = _ => "play" };
        // A value outside this list is a parse error, so the action below never sees an unknown
        // mode. A new mode has to be added here as well as in the description.
        mode.AcceptOnlyFromAmong("play", "core", "fuzz", "money", "cluster", "paced");
        var players = Positive(new Option<int>("--players") { Description = "Simulated players at once.", DefaultValueFactory = _ => 100 });
        var seconds = new Option<double>("--seconds") { Description = "How long the players play.", DefaultValueFactory = _ => 20 };
        // Written as !(s > 0) rather than s <= 0 so that "NaN", which parses as a double and
        // compares false with everything, is refused too. Without the option there is no token,
        // and the default of 20 passes untouched.
        seconds.Validators.Add(r =>
        {
            // Validators also run on a value that did not convert (reading it would throw): look at the token.
            if (r.Tokens.Count == 1 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && !(s > 0))
                r.AddError("--seconds must be more than 0.");
        });
        var store = new Option<string>("--store") { Description = "The store of the server the tool starts.", DefaultValueFactory = _ => "sqlite" };
        store.AcceptOnlyFromAmong("sqlite", "postgres");
        var sync = new Option<string>("--sync") { Description = "SQLite's synchronous setting.", DefaultValueFactory = _ => "Full" };
        sync.AcceptOnlyFromAmong("Full", "Normal");
        var pg = new Option<string?>("--pg") { Description = "PostgreSQL connection string (with --store postgres)." };
        var url = new Option<string?>("--url") { Description = "A running server to load instead of one the tool starts." };
        var appId = new Option<string?>("--app-id") { Description = "The app id the running server (--url) was started with." };
        var key = new Option<string?>("--key") { Description = "The signature key the running server (--url) was started with." };
        var requests = Positive(new Option<int>("--requests") { Description = "Requests of the fuzz probe.", DefaultValueFactory = _ => 100_000 });
        var purchases = Positive(new Option<int>("--purchases") { Description = "Purchases at once of the money probe.", DefaultValueFactory = _ => 10_000 });
        var bystanderAddress = new Option<string?>("--bystander-address") { Description = "With --mode money and --url: the local address the bystander connects from (e.g. 127.0.0.2), so a balancer tells it from the flood." };
        // Checks only that the text parses as an IP address, not that this machine owns it. When
        // the option is absent there is no token and the value stays null.
        bystanderAddress.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !System.Net.IPAddress.TryParse(r.Tokens[0].Value, out _))
                r.AddError("--bystander-address must be an IP address, e.g. 127.0.0.2.");
        });
        var rate = Positive(new Option<int>("--rate") { Description = "Requests a second of the paced mode.", DefaultValueFactory = _ => 1000 });

        var redis = new Option<string?>("--redis") { Description = "Redis the cluster's servers share (with --mode cluster), e.g. 127.0.0.1:6379." };
        var kill = new Option<bool>("--kill") { Description = "With --mode cluster: three servers, one killed with kill -9 halfway; checks the acknowledged writes in the database." };
        var coresPerServer = Positive(new Option<int>("--cores-per-server") { Description = "Cores each cluster server is pinned to with taskset.", DefaultValueFactory = _ => 2 });
        var rounds = Positive(new Option<int>("--rounds") { Description = "With --mode cluster: rounds of 1, 2 and 3 servers in turn (--seconds each).", DefaultValueFactory = _ => 1 });
        // Has no validator: a negative number is accepted and becomes 0 where the record is built,
        // which means no warm-up.
        var warmup = new Option<double>("--warmup") { Description = "Seconds of unmeasured play through all servers before the cluster's measured runs.", DefaultValueFactory = _ => 10 };

        // An option is recognised only if it is listed here. One that is declared above but left
        // out of this list would be rejected on the command line as unknown.
        var root = new RootCommand("Simulated players and probes against the LunchLine backend over loopback HTTP.")
        {
            mode, players, seconds, store, sync, pg, url, appId, key, requests, purchases, redis, kill, coresPerServer, warmup, rounds, rate, bystanderAddress,
        };
        // Stays null unless the action runs. Asking for help exits with 0 without running it, so
        // this null is what tells help apart from a real run.
        LoadToolOptions? parsed = null;
        root.SetAction(r => parsed = new LoadToolOptions
        {
            Mode = r.GetValue(mode)!,
            Players = r.GetValue(players),
            Seconds = r.GetValue(seconds),
            Store = r.GetValue(store)!,
            Sync = r.GetValue(sync)!,
            Pg = r.GetValue(pg),
            Url = r.GetValue(url),
            AppId = r.GetValue(appId),
            Key = r.GetValue(key),
            Requests = r.GetValue(requests),
            Purchases = r.GetValue(purchases),
            Redis = r.GetValue(redis),
            Kill = r.GetValue(kill),
            CoresPerServer = r.GetValue(coresPerServer),
            Warmup = Math.Max(0, r.GetValue(warmup)),
            Rounds = r.GetValue(rounds),
            Rate = r.GetValue(rate),
            BystanderAddress = r.GetValue(bystanderAddress),
        });
        // Validators run during Parse; Invoke then either prints their errors and returns a
        // non-zero code, or prints the help, or runs the action. Both writers come from the
        // caller.
        var exit = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = errors });
        // Three outcomes: errors give a non-zero exit and null, help gives 0 and a parsed that is
        // still null, and a good command line gives 0 and the record.
        return exit == 0 ? parsed : null;
    }

    /// <summary>
    /// Changes the option it is given and returns the same instance, so that a declaration can be
    /// wrapped in place.
    /// </summary>
    private static Option<int> Positive(Option<int> option)
    {
        option.Validators.Add(r =>
        {
            // "0" parses and is below 1, so it gets this message. "abc" or a number too large for
            // an int fails TryParse and is left to the library's own conversion error, which
            // avoids reporting it twice.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1)
                r.AddError($"{option.Name} must be 1 or more.");
        });
        return option;
    }
}
