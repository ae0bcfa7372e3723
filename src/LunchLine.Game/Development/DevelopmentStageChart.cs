using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Development;

/// <summary>
/// Stand-in for the backend gateway's chart load: reads the seed stage chart shipped in content/backend,
/// so that a game scene entered before anyone signed in (<c>--scene MainGame</c>, the headless tests)
/// has its chart. The chart the gateway loads at sign-in replaces it.
/// </summary>
public static class DevelopmentStageChart
{
    public const string SeedPath = "backend/stage_chart.json";

    /// <summary>Loads the seed chart unless a chart is loaded already; false when the file is missing or unreadable.</summary>
    public static bool EnsureLoaded(IResources res, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(res);
        ArgumentNullException.ThrowIfNull(log);
        if (StageDatas.isLoaded)
            return true;
        var text = res.ReadText(SeedPath);
        if (text is null)
        {
            log.LogError("The seed stage chart {Path} is missing", SeedPath);
            return false;
        }
        return LoadJson(text, log);
    }

    /// <summary>Appends the rows of a chart of the form {"rows": [{"bonusTimes": "600", ...}, ...]} after clearing the lists.</summary>
    public static bool LoadJson(string json, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        StageDatas.Clear();
        try
        {
            var rows = JsonNode.Parse(json)?["rows"]?.AsArray() ?? throw new FormatException("no rows");
            foreach (var row in rows)
            {
                foreach (var column in StageDatas.ColumnNames)
                {
                    var cell = row?[column]?.ToString() ?? throw new FormatException($"a row lacks {column}");
                    StageDatas.Column(column)!.Add(int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture));
                }
            }
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            log.LogError("The stage chart cannot be read: {Reason}", e.Message);
            StageDatas.Clear();
            return false;
        }
        StageDatas.isLoaded = true;
        return true;
    }
}
