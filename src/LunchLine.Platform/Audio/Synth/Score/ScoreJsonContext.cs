using System.Text.Json.Serialization;

namespace LunchLine.Platform.Audio.Synth.Score;

/// <summary>
/// Reading code generated at build time: it spares the game the start-up cost of discovering the
/// score types by reflection. Unknown fields are errors, so a misspelt field never passes silently.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(ScoreDocument))]
internal sealed partial class ScoreJsonContext : JsonSerializerContext;
