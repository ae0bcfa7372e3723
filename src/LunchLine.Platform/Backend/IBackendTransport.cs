using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>Carries one operation to the backend service and brings its result back.</summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>"embedded" or "remote", for logs.</summary>
    string Kind { get; }

    Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation);
}
