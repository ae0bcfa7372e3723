using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>HTTP to the backend server: POST {base}/v1/{operation}, the app proof in headers, the player's bearer token.</summary>
public sealed class RemoteTransport : IBackendTransport
{
    private readonly HttpClient _http;
    private readonly string _appId;
    private readonly string _key;

    /// <summary>Calls the server at <paramref name="baseAddress"/>, proving the app with its id and signature key.</summary>
    public RemoteTransport(Uri baseAddress, string appId, string signatureKey, HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = baseAddress;
        // The client's own time-out is the one that counts; the HTTP layer must not give up first.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _appId = appId;
        _key = signatureKey;
    }

    /// <inheritdoc/>
    public string Kind => "remote";

    /// <inheritdoc/>
    public async Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendWire.RouteOf(operation));
        request.Headers.Add(BackendWire.AppIdHeader, _appId);
        request.Headers.Add(BackendWire.SignatureKeyHeader, _key);
        if (bearerToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue(BackendWire.BearerScheme, bearerToken);
        request.Content = new StringContent((args ?? []).ToJsonString(), Encoding.UTF8, "application/json");
        try
        {
            using var response = await _http.SendAsync(request, cancellation).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
            return BackendWire.FromEnvelope(JsonNode.Parse(text))
                ?? BackendResult.Fail(BackendWire.CodeText((int)response.StatusCode), "The server sent an unexpected answer.");
        }
        catch (HttpRequestException e)
        {
            return BackendResult.Fail(e.StatusCode is HttpStatusCode s ? BackendWire.CodeText((int)s) : "503", "The server cannot be reached.");
        }
        catch (JsonException)
        {
            return BackendResult.Fail("502", "The server sent an answer that is not JSON.");
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _http.Dispose();
}
