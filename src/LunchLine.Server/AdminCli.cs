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
    private static readonly string[] Commands = ["seed", "players", "player", "reset"];

    public static bool IsCommand(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    public static int Run(string[] args, TextWriter? output = null)
    {
        var @out = output ?? Console.Out;
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args.Skip(1).Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=')).ToArray())
            .Build();
        var positional = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        using var store = ServerSettings.Store(configuration).Open();
        store.EnsureSchema();
        switch (args[0])
        {
            case "seed":
                var folder = positional.FirstOrDefault() ?? ServerSettings.Backend(configuration).SeedFolder
                    ?? throw new DirectoryNotFoundException("No seed folder given or found.");
                var seed = SeedData.Load(folder);
                seed.Import(store);
                @out.WriteLine($"Seeded from {folder}: chart {seed.Ids.StageChartId} ({seed.StageChart.Count} rows), "
                    + $"draw tables {seed.Ids.CoinDrawTableId} ({seed.CoinDraw.Count} cards) and {seed.Ids.GemDrawTableId} ({seed.GemDraw.Count} cards).");
                return 0;
            case "players":
                var count = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 50;
                var accounts = store.Run(s => (Total: s.CountAccounts(), List: s.ListAccounts(0, count)), readOnly: true);
                @out.WriteLine($"{accounts.Total} players");
                foreach (var a in accounts.List)
                    @out.WriteLine($"{a.InDate}\t{a.Kind}\t{a.Nickname ?? "-"}\t{DateTimeOffset.FromUnixTimeMilliseconds(a.CreatedAt):u}");
                return 0;
            case "player":
                return ShowPlayer(store, positional.FirstOrDefault(), @out);
            case "reset":
                if (!args.Contains("--yes"))
                {
                    @out.WriteLine("reset deletes every player and their data; run it again with --yes.");
                    return 2;
                }
                store.Run(s =>
                {
                    s.ResetPlayers();
                    return 0;
                });
                @out.WriteLine("All players deleted; seed data kept.");
                return 0;
            default:
                return 2;
        }
    }

    private static int ShowPlayer(IBackendStore store, string? inDate, TextWriter output)
    {
        if (inDate is null)
        {
            output.WriteLine("player needs the player's inDate (see: players).");
            return 2;
        }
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
