namespace LunchLine.Backend;

/// <summary>An expected refusal of an operation; the core turns it into a failed result with its status code.</summary>
public sealed class BackendException(string statusCode, string message, System.Text.Json.Nodes.JsonNode? data = null) : Exception(message)
{
    /// <summary>The status code the caller gets ("400", "404", ...).</summary>
    public string StatusCode { get; } = statusCode;

    /// <summary>What the refusal answers besides its message (a "429" says when to try again).</summary>
    public System.Text.Json.Nodes.JsonNode? Answer { get; } = data;

    /// <summary>A "400": the arguments are wrong.</summary>
    public static BackendException BadRequest(string message) => new("400", message);
    /// <summary>A "401": no valid session.</summary>
    public static BackendException Unauthorized(string message) => new("401", message);
    /// <summary>A "403": the app or the player may not do this.</summary>
    public static BackendException Forbidden(string message) => new("403", message);
    /// <summary>A "404": nothing of that kind.</summary>
    public static BackendException NotFound(string message) => new("404", message);
    /// <summary>A "409": it clashes with what exists (a taken nickname, a second row).</summary>
    public static BackendException Conflict(string message) => new("409", message);
}
