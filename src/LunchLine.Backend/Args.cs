/*
 * Wraps the JSON object of one call and hands out its values by name, converted and checked. Each
 * typed reader first looks the property up and treats a missing one and an explicit JSON null
 * alike: it returns a fallback or refuses. A present value of the wrong kind is refused even where
 * a fallback exists. Nothing is cached or changed, so arguments can be read in any order and more
 * than once.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LunchLine.Backend;

/// <summary>Reads an operation's arguments with type and range checks; every miss is a "400".</summary>
internal readonly struct Args(JsonObject? json)
{
    private readonly JsonObject _json = json ?? [];

    /// <summary>
    /// The raw node without any check: null when the property is absent or JSON null, so the caller
    /// must test its kind.
    /// </summary>
    public JsonNode? this[string name] => _json[name];

    public bool Has(string name) => _json.TryGetPropertyValue(name, out var v) && v is not null;

    /// <summary>
    /// An empty text counts as missing here, while OptionalString returns it as it is; blanks alone
    /// pass both.
    /// </summary>
    public string String(string name, int maxLength = 256)
    {
        var value = OptionalString(name, maxLength);
        return string.IsNullOrEmpty(value) ? throw BackendException.BadRequest($"'{name}' is required.") : value;
    }

    public string? OptionalString(string name, int maxLength = 256)
    {
        if (!_json.TryGetPropertyValue(name, out var node) || node is null)
            return null;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            throw BackendException.BadRequest($"'{name}' must be a text.");
        var text = value.GetValue<string>();
        // Length counts UTF-16 units, so a character outside the basic plane, such as an emoji,
        // uses two.
        if (text.Length > maxLength)
            throw BackendException.BadRequest($"'{name}' is longer than {maxLength} characters.");
        // PostgreSQL text cannot hold NUL, and no argument has a use for it.
        return text.Contains('\0') ? throw BackendException.BadRequest($"'{name}' holds a NUL character.") : text;
    }

    /// <summary>
    /// Takes a JSON number or the same digits in a string: 42 and "42" both give 42. 1.5, 1e3, "
    /// 42" and values beyond 64 bits fail to parse. The fallback is returned without the range
    /// check.
    /// </summary>
    public long Long(string name, long min, long max, long? fallback = null)
    {
        if (!_json.TryGetPropertyValue(name, out var node) || node is null)
            return fallback ?? throw BackendException.BadRequest($"'{name}' is required.");
        long number;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && long.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            number = n;
        else if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String
                 && long.TryParse(s.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            number = parsed;
        else
            throw BackendException.BadRequest($"'{name}' must be a whole number.");
        return number < min || number > max ? throw BackendException.BadRequest($"'{name}' must be between {min} and {max}.") : number;
    }

    /// <summary>
    /// The cast cannot overflow, since the result lies between two int bounds or is the int
    /// fallback.
    /// </summary>
    public int Int(string name, int min, int max, int? fallback = null) => (int)Long(name, min, max, fallback);

    public bool Bool(string name, bool fallback = false)
    {
        if (!_json.TryGetPropertyValue(name, out var node) || node is null)
            return fallback;
        return node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw BackendException.BadRequest($"'{name}' must be true or false.");
    }

    public JsonObject Object(string name, bool required)
    {
        if (!_json.TryGetPropertyValue(name, out var node) || node is null)
            return required ? throw BackendException.BadRequest($"'{name}' is required.") : [];
        return node as JsonObject ?? throw BackendException.BadRequest($"'{name}' must be an object.");
    }

    public JsonArray Array(string name)
    {
        if (!_json.TryGetPropertyValue(name, out var node) || node is null)
            throw BackendException.BadRequest($"'{name}' is required.");
        return node as JsonArray ?? throw BackendException.BadRequest($"'{name}' must be a list.");
    }
}
