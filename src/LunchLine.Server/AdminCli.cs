/*
 * Runs one operator command per call against the store that the configuration selects, and returns
 * a process exit code. Arguments are first split into configuration settings and command words;
 * the words are parsed into a command whose action opens the store, does its work and disposes the
 * store when it ends. All text, parse errors included, goes to a single writer. Exit code 0 means
 * done, 1 that the named player was not found, and 2 that a command refused for lack of a folder
 * or a confirmation.
 */
using System.CommandLine;
using System.Globalization;
using LunchLine.Backend;
using LunchLine.Backend.Content;
using LunchLine.Backend.Storage;

namespace LunchLine.Server;

/// <summary>
/// Operator commands over the configured store:
/// <c>seed [folder]</c> loads the seed data, <c>players [count]</c> lists players,
/// <c>player &lt;inDate&gt;</c> shows one player's account and rows, <c>reset --yes</c> deletes every player.
/// </summary>
public static class AdminCli
{
    /// <summary>
    /// These names must match the commands built in Run: a command missing here is not recognised
    /// by IsCommand, even though Run could parse it.
    /// </summary>
    private static readonly string[] Commands = ["seed", "players", "player", "reset"];

    /// <summary>
    /// Looks at the first argument only and is case-sensitive, so "seed --Store:Path=x.db" is a
    /// command, while "Seed" or a line that starts with the setting is not.
    /// </summary>
    public static bool IsCommand(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    public static int Run(string[] args, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var @out = output ?? Console.Out;
        // Settings given as --Section:Key=value go to the configuration, the rest is the command.
        static bool IsSetting(string a) => a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=');
        // Only the joined form counts as a setting: "--Store:Path=x.db" goes to the configuration,
        // while "--yes" has no '=' and stays with the command.
        var settings = args.Where(IsSetting).ToArray();
        // Called inside the command actions, so asking for help or mistyping a command opens no
        // store. The caller owns the result and must dispose it.
        IBackendStore OpenStore()
        {
            var configuration = Configuration(settings);
            var store = ServerSettings.Store(configuration).Open();
            store.EnsureSchema();
            return store;
        }

        var folder = new Argument<string?>("folder") { Description = "Folder of the seed data (default: the configured one).", Arity = ArgumentArity.ZeroOrOne };
        var seed = new Command("seed", "Loads the seed data (stage chart, card draw tables) into the store.") { folder };
        seed.SetAction(r =>
        {
            using var store = OpenStore();
            // A folder on the command line wins over the configured one.
            var from = r.GetValue(folder) ?? ServerSettings.Backend(Configuration(settings)).SeedFolder;
            if (from is null)
            {
                @out.WriteLine("seed needs a folder: none was given and none is configured.");
                return 2;
            }
            // Loading comes before the import, so seed data that fails to load writes no rows.
            var data = SeedData.Load(from);
            data.Import(store);
            @out.WriteLine($"Seeded from {from}: chart {data.Ids.StageChartId} ({data.StageChart.Count} rows), "
                + $"draw tables {data.Ids.CoinDrawTableId} ({data.CoinDraw.Count} cards) and {data.Ids.GemDrawTableId} ({data.GemDraw.Count} cards).");
            return 0;
        });

        var count = new Argument<int>("count") { Description = "How many players to list.", DefaultValueFactory = _ => 50 };
        // With no count given there is no token to check and the default of 50 applies; "0" is
        // rejected here, and "abc" is left to the parser's own conversion error.
        count.Validators.Add(r =>
        {
            // Validators run even on a value that did not convert, and reading that value throws.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1)
                r.AddError("count must be 1 or more.");
        });
        var players = new Command("players", "Lists the players (how many there are, then the first of them).") { count };
        players.SetAction(r =>
        {
            using var store = OpenStore();
            var shown = r.GetValue(count);
            // The total covers all accounts, the list only the first ones: with 120 accounts and
            // no count, it prints "120 players" and asks for 50 rows.
            var accounts = store.Run(s => (Total: s.CountAccounts(), List: s.ListAccounts(0, shown)), readOnly: true);
            @out.WriteLine($"{accounts.Total} players");
            foreach (var a in accounts.List)
                @out.WriteLine($"{a.InDate}\t{a.Kind}\t{a.Nickname ?? "-"}\t{DateTimeOffset.FromUnixTimeMilliseconds(a.CreatedAt):u}");
            return 0;
        });

        var inDate = new Argument<string>("inDate") { Description = "The player's inDate (see: players)." };
        var player = new Command("player", "Shows one player's account and rows.") { inDate };
        player.SetAction(r =>
        {
            using var store = OpenStore();
            return ShowPlayer(store, r.GetValue(inDate)!, @out);
        });

        var yes = new Option<bool>("--yes") { Description = "Confirms that every player goes." };
        var reset = new Command("reset", "Deletes every player and their data; the seed data stays.") { yes };
        reset.SetAction(r =>
        {
            // Checked before the store is opened, so an unconfirmed reset touches nothing.
            if (!r.GetValue(yes))
            {
                @out.WriteLine("reset deletes every player and their data; run it again with --yes.");
                return 2;
            }
            using var store = OpenStore();
            store.Run(s =>
            {
                s.ResetPlayers();
                // Only the delegate's result, which is discarded; the exit code is returned below.
                return 0;
            });
            @out.WriteLine("All players deleted; seed data kept.");
            return 0;
        });

        var root = new RootCommand("Operator commands over the configured store; settings as --Section:Key=value (e.g. --Store:Path=backend.db).")
        {
            seed, players, player, reset,
        };
        return root.Parse(args.Where(a => !IsSetting(a)).ToArray()).Invoke(new InvocationConfiguration { Output = @out, Error = @out });
    }

    /// <summary>
    /// Later sources override earlier ones: the JSON file, then environment variables, then
    /// command-line settings. The file is looked up beside the program, not in the current
    /// directory, and may be absent.
    /// </summary>
    private static IConfiguration Configuration(string[] settings) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings)
            .Build();

    /// <summary>
    /// Finds the account by its inDate, then reads its rows by the account's Id within the same
    /// store call. Returns 1 for an unknown player, otherwise prints the account, its Data rows and
    /// then its Item rows.
    /// </summary>
    private static int ShowPlayer(IBackendStore store, string inDate, TextWriter output)
    {
        var found = store.Run(s =>
        {
            var account = s.FindAccountByInDate(inDate);
            return account is null ? null : new
            {
                Account = account,
                Data = s.SelectRows("Data", account.Id),
                Items = s.SelectRows("Item", account.Id),
            };
        }, readOnly: true);
        if (found is null)
        {
            output.WriteLine($"No player {inDate}.");
            return 1;
        }
        var a = found.Account;
        output.WriteLine($"{a.InDate}  kind={a.Kind}  nickname={a.Nickname ?? "-"}  login={a.LoginId ?? "-"}");
        foreach (var row in found.Data.Concat(found.Items))
            output.WriteLine($"  {row.Table} {row.InDate}: {row.Cells}");
        return 0;
    }
}
