using System.Text.Json.Nodes;

namespace LunchLine.Backend;

/// <summary>
/// Carries one operation to the backend service and brings its result back: in-process (the service side builds
/// it over its core) or over HTTP (the client SDK's remote transport).
/// </summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>"embedded" or "remote", for logs.</summary>
    string Kind { get; }

    /// <summary>Sends one operation with its arguments, as the player of <paramref name="bearerToken"/> (none before sign-in); answers the service's result.</summary>
    Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation);
}
