using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Content;

/// <summary>
/// Seed data of the service: the stage chart and the card draw tables, loaded from a folder holding
/// ids.json, stage_chart.json, draw_coin.json and draw_gem.json.
/// </summary>
public sealed class SeedData
{
    /// <summary>The file naming the chart, draw and rank table ids.</summary>
    public const string IdsFile = SeedIds.FileName;
    /// <summary>The stage chart's file.</summary>
    public const string StageChartFile = "stage_chart.json";
    /// <summary>The coin draw table's file.</summary>
    public const string CoinDrawFile = "draw_coin.json";
    /// <summary>The gem draw table's file.</summary>
    public const string GemDrawFile = "draw_gem.json";

    /// <summary>The chart's columns, in the order the app reads them.</summary>
    public static readonly string[] StageChartColumns =
        ["balPrices", "feverPrices", "bonusPrices", "magicPrices", "balPercents", "feverPercents", "magicTimes", "bonusTimes"];

    /// <summary>The ids of the chart and the tables.</summary>
    public required SeedIds Ids { get; init; }

    /// <summary>Chart rows as column name to text; an empty text is an empty cell.</summary>
    public required List<Dictionary<string, string>> StageChart { get; init; }
    /// <summary>The cards of the draw paid with coins.</summary>
    public required List<DrawCardRecord> CoinDraw { get; init; }
    /// <summary>The cards of the draw paid with gems.</summary>
    public required List<DrawCardRecord> GemDraw { get; init; }

    /// <summary>Reads the seed files of <paramref name="folder"/>.</summary>
    public static SeedData Load(string folder)
    {
        return new SeedData
        {
            Ids = SeedIds.Load(folder),
            StageChart = [.. Read(folder, StageChartFile)["rows"]!.AsArray().Select(row =>
                row!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>(), StringComparer.Ordinal))],
            CoinDraw = ReadCards(folder, CoinDrawFile),
            GemDraw = ReadCards(folder, GemDrawFile),
        };
    }

    private static JsonObject Read(string folder, string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(folder, file)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })?.AsObject()
        ?? throw new InvalidDataException($"{file} is empty.");

    private static List<DrawCardRecord> ReadCards(string folder, string file) =>
        [.. Read(folder, file)["cards"]!.AsArray().Select(c => new DrawCardRecord(
            c!["itemID"]!.GetValue<string>(), c["star"]!.GetValue<string>(), c["weight"]!.GetValue<int>()))];

    /// <summary>Everything wrong with the data; empty when it may be imported.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (StageChart.Count < 30)
            problems.Add($"The stage chart has {StageChart.Count} rows; at least 30 are needed.");
        for (var i = 0; i < StageChart.Count; i++)
        {
            foreach (var (column, text) in StageChart[i])
            {
                if (!StageChartColumns.Contains(column))
                    problems.Add($"Chart row {i}: unknown column '{column}'.");
                else if (text.Length > 0 && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    problems.Add($"Chart row {i}: '{column}' = '{text}' is not a whole number.");
            }
        }
        foreach (var (name, cards) in new[] { (CoinDrawFile, CoinDraw), (GemDrawFile, GemDraw) })
        {
            if (cards.Count < 30)
                problems.Add($"{name} has {cards.Count} cards; at least 30 are needed.");
            foreach (var card in cards)
            {
                if (card.Weight <= 0)
                    problems.Add($"{name}: {card.ItemId} has weight {card.Weight}.");
                if (card.Star is not ("1" or "2" or "3" or "4" or "5"))
                    problems.Add($"{name}: {card.ItemId} has star '{card.Star}'.");
            }
            foreach (var twice in cards.GroupBy(c => c.ItemId).Where(g => g.Count() > 1))
                problems.Add($"{name}: {twice.Key} is listed twice.");
        }
        return problems;
    }

    /// <summary>
    /// Makes the stored chart and draw tables this data. Stored content that already matches costs one read, so a
    /// server's every start writes nothing; otherwise one transaction under the content lock compares again and
    /// replaces only what differs, so servers importing at once write nothing twice.
    /// </summary>
    public void Import(IBackendStore store)
    {
        var problems = Problems();
        if (problems.Count > 0)
            throw new InvalidDataException("Seed data is invalid: " + string.Join(" ", problems));
        var chartRows = StageChart.Select(row =>
        {
            var cells = new JsonObject();
            foreach (var column in StageChartColumns)
                cells[column] = new JsonObject { ["S"] = row.GetValueOrDefault(column, "") };
            return cells.ToJsonString();
        }).ToList();
        var tables = new[] { (Id: Ids.CoinDrawTableId, Cards: CoinDraw), (Id: Ids.GemDrawTableId, Cards: GemDraw) };
        bool ChartMatches(IStoreSession s) =>
            s.LoadCharts().TryGetValue(Ids.StageChartId, out var stored) && stored.SequenceEqual(chartRows, StringComparer.Ordinal);
        List<string> DifferingTables(IStoreSession s)
        {
            var draws = s.LoadDrawTables();
            return [.. tables.Where(t => !draws.TryGetValue(t.Id, out var stored) || !stored.SequenceEqual(t.Cards)).Select(t => t.Id)];
        }

        if (store.Run(s => ChartMatches(s) && DifferingTables(s).Count == 0, readOnly: true))
            return;
        store.Run(s =>
        {
            s.LockContent();
            if (!ChartMatches(s))
                s.ReplaceChart(Ids.StageChartId, chartRows);
            foreach (var id in DifferingTables(s))
                s.ReplaceDrawTable(id, tables.First(t => t.Id == id).Cards);
            return 0;
        });
    }
}
