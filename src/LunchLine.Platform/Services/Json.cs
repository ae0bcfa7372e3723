using System.Text.Json;
using System.Text.Json.Nodes;

namespace LunchLine.Platform.Services;

/// <summary>Forgiving readers over <see cref="JsonNode"/>: a missing key, a wrong kind or bad text gives the default, never an exception.</summary>
public static class Json
{
    // A key given twice would parse, then throw from the first lookup in the object: refused here instead.
    private static readonly JsonDocumentOptions s_strict = new() { AllowDuplicateProperties = false };

    /// <summary>Parses a JSON text; null when it is not valid JSON (a key given twice in an object included).</summary>
    public static JsonNode? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try { return JsonNode.Parse(text, documentOptions: s_strict); }
        catch (JsonException) { return null; }
    }

    /// <summary>Whether the node is an object with that key.</summary>
    public static bool Has(this JsonNode? node, string key) => node is JsonObject o && o.ContainsKey(key);

    /// <summary>The number of items of an array or entries of an object; 0 otherwise.</summary>
    public static int Count(this JsonNode? node) => node switch
    {
        JsonArray a => a.Count,
        JsonObject o => o.Count,
        _ => 0,
    };

    /// <summary>The value under the key, or null when the node is not an object or lacks it.</summary>
    public static JsonNode? At(this JsonNode? node, string key) => node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v : null;

    /// <summary>The element at the index, or null when the node is not an array or is shorter.</summary>
    public static JsonNode? At(this JsonNode? node, int index) => node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>The value under the key as text, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(this JsonNode? node, string key, string defaultValue = "") => node.At(key).AsString(defaultValue);

    /// <summary>The value under the key as an int, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(this JsonNode? node, string key, int defaultValue = 0) => node.At(key).AsInt(defaultValue);

    /// <summary>The value under the key as a float, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(this JsonNode? node, string key, float defaultValue = 0f) => node.At(key).AsFloat(defaultValue);

    /// <summary>The value under the key as a bool, or <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(this JsonNode? node, string key, bool defaultValue = false) =>
        node.At(key) is JsonValue v && v.TryGetValue<bool>(out var b) ? b : defaultValue;

    /// <summary>A string value as it stands, a number or boolean as its JSON text; the default otherwise.</summary>
    public static string AsString(this JsonNode? node, string defaultValue = "")
    {
        if (node is not JsonValue v)
            return defaultValue;
        if (v.TryGetValue<string>(out var s))
            return s;
        return v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? v.ToJsonString() : defaultValue;
    }

    /// <summary>An integer from a number or from a string holding one (as typed cells store numbers).</summary>
    public static int AsInt(this JsonNode? node, int defaultValue = 0)
    {
        if (node is not JsonValue v)
            return defaultValue;
        if (v.TryGetValue<int>(out var i))
            return i;
        if (v.TryGetValue<double>(out var d) && d is >= int.MinValue and <= int.MaxValue)
            return (int)d;
        return v.TryGetValue<string>(out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : defaultValue;
    }

    /// <summary>The node as a float (a number, or text holding one), or <paramref name="defaultValue"/>.</summary>
    public static float AsFloat(this JsonNode? node, float defaultValue = 0f)
    {
        if (node is not JsonValue v)
            return defaultValue;
        if (v.TryGetValue<double>(out var d))
            return (float)d;
        return v.TryGetValue<string>(out var s) && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    }
}
