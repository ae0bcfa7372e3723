using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace LunchLine.Backend.Tables;

/// <summary>
/// Typed cells: {"S": text} or {"N": number as text}. Values arrive typed or plain (a JSON string is
/// a text cell, a JSON number a number cell) and are stored typed, numbers in invariant form.
/// </summary>
public static partial class Cells
{
    /// <summary>Largest magnitude of a stored number; larger values are refused as absurd.</summary>
    public const decimal MaxNumber = 1_000_000_000_000_000m;

    /// <summary>The longest text a cell may hold.</summary>
    public const int MaxTextLength = 256;

    /// <summary>Column names: a letter, then letters, digits or underscores; at most 64 characters.</summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    public static partial Regex IdentifierPattern();

    /// <summary>A text cell {"S": value}.</summary>
    public static JsonObject Text(string value) => new() { ["S"] = value };

    /// <summary>A number cell {"N": "value"}.</summary>
    public static JsonObject Number(long value) => new() { ["N"] = value.ToString(CultureInfo.InvariantCulture) };

    /// <summary>A number cell {"N": "value"}.</summary>
    public static JsonObject Number(decimal value) => new() { ["N"] = FormatNumber(value) };

    /// <summary>A number as a cell writes it: invariant, no exponent, no trailing zeros.</summary>
    public static string FormatNumber(decimal value) => value.ToString("0.############", CultureInfo.InvariantCulture);

    /// <summary>Turns a value as a client sends it into a stored cell, or refuses it with a "400".</summary>
    public static JsonObject Parse(string column, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject typed when typed.Count == 1 && typed["S"] is JsonValue s && s.GetValueKind() == JsonValueKind.String:
                return TextCell(column, s.GetValue<string>());
            case JsonObject typed when typed.Count == 1 && typed.ContainsKey("N"):
                return NumberCell(column, typed["N"]);
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return TextCell(column, v.GetValue<string>());
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                return NumberCell(column, v);
            default:
                throw BackendException.BadRequest($"Column '{column}' needs a text or a number.");
        }
    }

    private static JsonObject TextCell(string column, string text) =>
        text.Length > MaxTextLength ? throw BackendException.BadRequest($"Column '{column}' is longer than {MaxTextLength} characters.") : Text(text);

    private static JsonObject NumberCell(string column, JsonNode? node)
    {
        decimal number;
        // Values built in memory hold a CLR number of any type; their JSON text is the one common form.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && decimal.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            number = n;
        else if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String
                 && decimal.TryParse(s.GetValue<string>(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed))
            number = parsed;
        else
            throw BackendException.BadRequest($"Column '{column}' needs a number.");
        return Math.Abs(number) > MaxNumber ? throw BackendException.BadRequest($"Column '{column}' is out of range.") : Number(number);
    }

    /// <summary>The number a cell holds; a missing cell reads as 0, a text cell is refused.</summary>
    public static decimal ReadNumber(string column, JsonNode? cell)
    {
        if (cell is null)
            return 0;
        if (cell["N"] is JsonValue v && decimal.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n))
            return n;
        throw BackendException.Conflict($"Column '{column}' does not hold a number.");
    }

    /// <summary>True when a stored cell equals a wanted one: numbers by value, texts by ordinal comparison.</summary>
    /// <summary>The form of a cell the store indexes: cells that are <see cref="Equal"/> have the same key.</summary>
    public static string? LookupKey(JsonNode? cell) => cell switch
    {
        JsonObject c when c["S"] is JsonValue s && s.GetValueKind() == JsonValueKind.String => "S:" + s.GetValue<string>(),
        JsonObject c when c["N"] is JsonValue n && n.GetValueKind() == JsonValueKind.String
            && decimal.TryParse(n.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out var number) => "N:" + FormatNumber(number),
        _ => null,
    };

    /// <summary>Whether a stored cell holds the same typed value as <paramref name="wanted"/> (numbers compared as numbers).</summary>
    public static bool Equal(JsonNode? stored, JsonObject wanted)
    {
        if (stored is not JsonObject cell)
            return false;
        if (wanted["S"] is JsonValue ws)
            return cell["S"] is JsonValue s && s.GetValue<string>() == ws.GetValue<string>();
        if (wanted["N"] is JsonValue wn && cell["N"] is JsonValue sn)
        {
            return decimal.TryParse(sn.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out var a)
                && decimal.TryParse(wn.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out var b)
                && a == b;
        }
        return false;
    }
}
