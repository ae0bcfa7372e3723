namespace LunchLine.Backend;

/// <summary>An expected refusal of an operation; the core turns it into a failed result with its status code.</summary>
public sealed class BackendException(string statusCode, string message, System.Text.Json.Nodes.JsonNode? data = null) : Exception(message)
{
    public string StatusCode { get; } = statusCode;

    /// <summary>What the refusal answers besides its message (a "429" says when to try again).</summary>
    public System.Text.Json.Nodes.JsonNode? Answer { get; } = data;

    public static BackendException BadRequest(string message) => new("400", message);
    public static BackendException Unauthorized(string message) => new("401", message);
    public static BackendException Forbidden(string message) => new("403", message);
    public static BackendException NotFound(string message) => new("404", message);
    public static BackendException Conflict(string message) => new("409", message);
}
