namespace LunchLine.Backend;

/// <summary>An expected refusal of an operation; the core turns it into a failed result with its status code.</summary>
public sealed class BackendException(string statusCode, string message) : Exception(message)
{
    public string StatusCode { get; } = statusCode;

    public static BackendException BadRequest(string message) => new("400", message);
    public static BackendException Unauthorized(string message) => new("401", message);
    public static BackendException Forbidden(string message) => new("403", message);
    public static BackendException NotFound(string message) => new("404", message);
    public static BackendException Conflict(string message) => new("409", message);
}
