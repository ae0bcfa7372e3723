using System.Text.Json;
using System.Text.Json.Nodes;

namespace LunchLine.Platform.Localization;

/// <summary>The texts of one locale by key, read from a JSON object of strings.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> entries;

    /// <summary>A table of <paramref name="entries"/> (key to text) for <paramref name="locale"/>.</summary>
    public StringTable(string locale, IReadOnlyDictionary<string, string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Locale = locale;
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    /// <summary>The locale code.</summary>
    public string Locale { get; }

    /// <summary>Every key of the table.</summary>
    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>How many entries the table has.</summary>
    public int Count => entries.Count;

    /// <summary>The text of the key, if the table has it.</summary>
    public bool TryGet(string key, out string text) => entries.TryGetValue(key, out text!);

    /// <summary>Reads <c>{ "key": "text", ... }</c>; anything else throws a <see cref="FormatException"/>.</summary>
    public static StringTable Parse(string locale, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"String table \"{locale}\" is not valid JSON: {e.Message}", e);
        }
        if (root is not JsonObject obj)
            throw new FormatException($"String table \"{locale}\" must be one JSON object of texts by key.");
        var map = new Dictionary<string, string>(obj.Count, StringComparer.Ordinal);
        foreach (var (key, value) in obj)
        {
            if (value is null || value.GetValueKind() != JsonValueKind.String)
                throw new FormatException($"String table \"{locale}\": the entry \"{key}\" is not a text.");
            map[key] = value.GetValue<string>();
        }
        return new StringTable(locale, map);
    }
}
