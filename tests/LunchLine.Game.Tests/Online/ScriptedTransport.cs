using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Online;
using LunchLine.Platform.Backend;

namespace LunchLine.Game.Tests.Online;

/// <summary>A service that answers from a script: what a real one does when the network or the server fails.</summary>
internal sealed class ScriptedTransport(Func<string, JsonObject?, BackendResult> answer) : IBackendTransport
{
    public List<string> Operations { get; } = [];

    public string Kind => "scripted";

    public Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation)
    {
        lock (Operations)
            Operations.Add(operation);
        return Task.FromResult(answer(operation, args));
    }

    public void Dispose() { }

    public static BackendClient Client(BackendConnection connection, Func<string, JsonObject?, BackendResult> answer) =>
        new(new ScriptedTransport(answer), new BackendClientOptions { DataFolder = connection.DataFolder });
}
