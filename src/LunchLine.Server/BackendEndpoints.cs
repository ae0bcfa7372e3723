using System.Text.Json;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace LunchLine.Server;

/// <summary>
/// The HTTP face of the core: POST /v1/{operation} with the arguments as a JSON object. One route
/// serves every operation because the core already dispatches by name: the embedded transport calls
/// the same names in-process, so a single route keeps both transports identical by construction.
/// </summary>
public static class BackendEndpoints
{
    public static IEndpointRouteBuilder MapBackend(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", (BackendCore core) => Results.Json(new { status = "ok", store = core.Store.Kind }));
        // Liveness above answers without touching anything; readiness asks every part, and 503 takes the server out of rotation.
        routes.MapGet("/ready", async (BackendCore core, ServerDrain? drain, HttpContext http) =>
        {
            // A server on its way out says so at once, whatever its parts answer, so the balancer moves players away.
            if (drain?.IsDraining == true)
                return Results.Json(new { status = "draining" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            var parts = await core.ReadinessAsync(http.RequestAborted);
            var ready = parts.All(p => p.Ready);
            return Results.Json(new { status = ready ? "ready" : "not ready", parts }, statusCode: ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        routes.MapPost("/" + BackendWire.RoutePrefix + "{operation}", Invoke);
        return routes;
    }

    /// <summary>The answer body: the result's four parts. The HTTP status mirrors the code, except that successes are all 200.</summary>
    public static IResult Envelope(BackendResult result) => new EnvelopeResult(result);

    /// <summary>
    /// Writes the envelope straight from the result: building it as a JSON tree would need a deep copy of the
    /// answer first (a node can have only one parent), for every request.
    /// </summary>
    private sealed class EnvelopeResult(BackendResult result) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = BackendWire.HttpStatusOf(result);
            response.ContentType = "application/json; charset=utf-8";
            var serializer = httpContext.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
            await using var writer = new Utf8JsonWriter(response.BodyWriter, new JsonWriterOptions { Encoder = serializer.Encoder });
            writer.WriteStartObject();
            writer.WriteBoolean(BackendWire.SuccessField, result.IsSuccess);
            writer.WriteString(BackendWire.StatusCodeField, result.StatusCode);
            writer.WriteString(BackendWire.MessageField, result.Message);
            writer.WritePropertyName(BackendWire.DataField);
            if (result.Json is null)
                writer.WriteNullValue();
            else
                result.Json.WriteTo(writer, serializer);
            writer.WriteEndObject();
            await writer.FlushAsync(httpContext.RequestAborted);
        }
    }

    // A repeated property name would otherwise parse, then throw only when the core first reads that object.
    private static readonly JsonDocumentOptions BodyOptions = new() { AllowDuplicateProperties = false };

    private static async Task<IResult> Invoke(string operation, HttpRequest request, BackendCore core, ILoggerFactory logs)
    {
        JsonObject? args = null;
        try
        {
            // Read whole (Kestrel stops it at the size limit), so an empty body is told apart from a broken one.
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            // Looked at in place: the body is already in memory, and a copy of it per request is pure garbage.
            if (buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOfAnyExcept(" \n\r\t"u8) >= 0)
            {
                // Parsed from memory at once: the asynchronous parser would only add its state machines and buffers.
                var node = JsonNode.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), documentOptions: BodyOptions);
                if (node is not null and not JsonObject)
                    return Envelope(BackendResult.Fail("400", "The body must be a JSON object."));
                args = node as JsonObject;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The duplicate check reads every property name, so a name that is not whole UTF-16 text fails here.
            return Envelope(BackendResult.Fail("400", "The body is not valid JSON."));
        }
        catch (BadHttpRequestException e)
        {
            return Envelope(BackendResult.Fail(e.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture), "The request body is too large or malformed."));
        }
        catch (IOException e) when (!request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // A broken chunked body (a chunk size that overflows, framing that is not hex) is the caller's fault:
            // one line, no stack trace, and the caller learns it sent a bad request.
            logs.CreateLogger(typeof(BackendEndpoints).FullName!).LogInformation("Refused a malformed request body from {Address}: {Reason}",
                request.HttpContext.Connection.RemoteIpAddress, e.Message);
            return Envelope(BackendResult.Fail("400", "The request body is malformed."));
        }

        var context = new CallContext(
            request.Headers[BackendWire.AppIdHeader].ToString(),
            request.Headers[BackendWire.SignatureKeyHeader].ToString(),
            BackendWire.BearerTokenOf(request.Headers.Authorization.ToString()),
            request.HttpContext.Connection.RemoteIpAddress?.ToString());
        var result = await core.InvokeAsync(operation, args, context, request.HttpContext.RequestAborted);
        if (result.StatusCode == "429" && result.Json?["retryAfter"] is JsonValue retry && retry.TryGetValue<int>(out var seconds))
            request.HttpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Envelope(result);
    }
}
