using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Platform.Backend;

namespace LunchLine.Game.Tests.Online;

/// <summary>A real transport behind a switch: while <see cref="Down"/>, every call fails as an unreachable server does.</summary>
internal sealed class OutageTransport(IBackendTransport inner) : IBackendTransport
{
    public volatile bool Down;

    public string Kind => inner.Kind;

    public Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation) =>
        Down ? Task.FromResult(BackendResult.Fail("503", "The service cannot be reached: HttpRequestException")) : inner.SendAsync(operation, args, bearerToken, cancellation);

    public void Dispose() => inner.Dispose();
}
