using System.Globalization;
using System.Text.Json.Nodes;

namespace LunchLine.Backend;

/// <summary>
/// The answer of every backend operation: a success flag, a status code text ("200", "204", "400",
/// "401", "403", "404", "409", "429", "500", "408" for a client-side time-out), a message and a JSON value.
/// </summary>
public sealed record BackendResult(bool IsSuccess, string StatusCode, string Message, JsonNode? Json)
{
    /// <summary>A success ("200") carrying <paramref name="json"/> (an empty object when null).</summary>
    public static BackendResult Ok(JsonNode? json = null, string message = "Success") => new(true, "200", message, json ?? new JsonObject());

    /// <summary>A success that carries its own status (the federated check answers "204" for a token without an account).</summary>
    public static BackendResult OkWith(string statusCode, string message, JsonNode? json = null) => new(true, statusCode, message, json ?? new JsonObject());

    /// <summary>A failure with its status code and message, and an empty object.</summary>
    public static BackendResult Fail(string statusCode, string message) => new(false, statusCode, message, new JsonObject());

    /// <summary>The status code as a number, or 0 when it is not one.</summary>
    public int StatusNumber => int.TryParse(StatusCode, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Text form for log lines; the JSON is included, so callers must not log results that carry secrets.</summary>
    public override string ToString() => $"StatusCode : {StatusCode}\nMessage : {Message}\nReturnValue : {Json?.ToJsonString() ?? "{}"}";
}
