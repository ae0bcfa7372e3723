using System.Text.Json;
using System.Text.Json.Nodes;

namespace LunchLine.Backend.Content;

/// <summary>
/// The ids the app is configured with (stage chart, draw tables, rank table), as the shipped seed folder's
/// ids.json gives them. The game reads them to name what it asks for; the service to import under them.
/// </summary>
public sealed record SeedIds(string StageChartId, string CoinDrawTableId, string GemDrawTableId, string SingleDrawTableId, string RankTableId)
{
    /// <summary>The seed file naming the ids.</summary>
    public const string FileName = "ids.json";

    /// <summary>Reads the ids file of <paramref name="folder"/>; <see cref="InvalidDataException"/> when an id is missing.</summary>
    public static SeedIds Load(string folder)
    {
        var ids = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, FileName)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject
            ?? throw new InvalidDataException($"{FileName} is not a JSON object.");
        string Id(string name) => ids[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw new InvalidDataException($"{FileName}: '{name}' is missing.");
        return new SeedIds(Id("stageChartId"), Id("coinDrawTableId"), Id("gemDrawTableId"), Id("singleDrawTableId"), Id("rankTableId"));
    }
}
