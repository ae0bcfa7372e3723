using System.Globalization;
using System.Text.Json.Nodes;

namespace LunchLine.Backend;

/// <summary>
/// The service over HTTP, as both sides speak it: <c>POST /v1/{operation}</c> with the arguments as a JSON
/// object, the app's proof in two headers, the player's token as a bearer token, and every answer in the same
/// four-part envelope. The HTTP status is 200 for every success and the result's code for a failure.
/// </summary>
public static class BackendWire
{
    /// <summary>The route of an operation relative to the server's base address.</summary>
    public const string RoutePrefix = "v1/";

    /// <summary>The header that names the app.</summary>
    public const string AppIdHeader = "X-App-Id";
    /// <summary>The header that carries the app's signature key.</summary>
    public const string SignatureKeyHeader = "X-Signature-Key";
    /// <summary>The authorisation scheme of a player's access token.</summary>
    public const string BearerScheme = "Bearer";

    /// <summary>The envelope's success flag.</summary>
    public const string SuccessField = "success";
    /// <summary>The envelope's status code text.</summary>
    public const string StatusCodeField = "statusCode";
    /// <summary>The envelope's message.</summary>
    public const string MessageField = "message";
    /// <summary>The envelope's JSON answer.</summary>
    public const string DataField = "data";

    /// <summary>The path of <paramref name="operation"/> below the server's base address.</summary>
    public static string RouteOf(string operation) => RoutePrefix + Uri.EscapeDataString(operation);

    /// <summary>The answer body of <paramref name="result"/>.</summary>
    public static JsonObject ToEnvelope(BackendResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new JsonObject
        {
            [SuccessField] = result.IsSuccess,
            [StatusCodeField] = result.StatusCode,
            [MessageField] = result.Message,
            [DataField] = result.Json?.DeepClone(),
        };
    }

    /// <summary>The HTTP status that carries <paramref name="result"/>.</summary>
    public static int HttpStatusOf(BackendResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.IsSuccess ? 200 : Math.Clamp(result.StatusNumber, 400, 599);
    }

    /// <summary>The result an answer body holds, or null when the body is not an envelope.</summary>
    public static BackendResult? FromEnvelope(JsonNode? body)
    {
        if (body is not JsonObject envelope || envelope[StatusCodeField] is not JsonValue code || code.GetValueKind() != System.Text.Json.JsonValueKind.String)
            return null;
        var success = envelope[SuccessField] is JsonValue flag && flag.GetValueKind() == System.Text.Json.JsonValueKind.True;
        var message = envelope[MessageField] is JsonValue text && text.GetValueKind() == System.Text.Json.JsonValueKind.String ? text.GetValue<string>() : "";
        return new BackendResult(success, code.GetValue<string>(), message, envelope[DataField]?.DeepClone() ?? new JsonObject());
    }

    /// <summary>
    /// The token of an <c>Authorization</c> header value, or null when it holds none. The scheme is matched
    /// without regard to case and any run of spaces may follow it, as HTTP allows; the token itself has no spaces.
    /// </summary>
    public static string? BearerTokenOf(string? authorization)
    {
        if (string.IsNullOrEmpty(authorization) || authorization.Length <= BearerScheme.Length
            || !authorization.StartsWith(BearerScheme, StringComparison.OrdinalIgnoreCase) || authorization[BearerScheme.Length] != ' ')
            return null;
        var token = authorization[BearerScheme.Length..].Trim(' ', '\t');
        return token.Length == 0 || token.Any(c => c is ' ' or '\t') ? null : token;
    }

    /// <summary>A status number as the result's code text.</summary>
    public static string CodeText(int status) => status.ToString(CultureInfo.InvariantCulture);
}
