using System.Globalization;
using System.Threading.RateLimiting;
using LunchLine.Backend;

namespace LunchLine.Server;

/// <summary>
/// A token bucket per caller address; a refused request gets 429 with Retry-After. The per-player budget is the
/// core's, keyed on the account once the token is read, so neither the header's spelling nor a fresh sign-in
/// of the same player opens a new bucket.
/// </summary>
public static class RateLimits
{
    public static IServiceCollection AddBackendRateLimits(this IServiceCollection services, RateLimitSettings settings)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetTokenBucketLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => Bucket(settings.PerAddressBurst, settings.PerAddressPerSecond)));
            options.OnRejected = async (context, cancellation) =>
            {
                Backend.Metrics.BackendMetrics.Refused(Backend.Metrics.RefusalReason.AddressRate);
                var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)) : 1;
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await BackendEndpoints.Envelope(BackendResult.Fail("429", $"Too many requests; try again in {seconds} s.")).ExecuteAsync(context.HttpContext);
            };
        });
        return services;
    }

    private static TokenBucketRateLimiterOptions Bucket(int burst, int perSecond) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
