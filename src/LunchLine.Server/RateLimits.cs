using System.Globalization;
using System.Threading.RateLimiting;
using LunchLine.Backend;
using LunchLine.Backend.Accounts;

namespace LunchLine.Server;

/// <summary>Token buckets per address and per player; a refused request gets 429 with Retry-After.</summary>
public static class RateLimits
{
    public static IServiceCollection AddBackendRateLimits(this IServiceCollection services, RateLimitSettings settings)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetTokenBucketLimiter(
                    http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => Bucket(settings.PerAddressBurst, settings.PerAddressPerSecond))),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                {
                    var bearer = http.Request.Headers.Authorization.ToString();
                    // The partition key is the token's hash, so the limiter never holds a usable token.
                    return bearer.Length == 0
                        ? RateLimitPartition.GetNoLimiter("anonymous")
                        : RateLimitPartition.GetTokenBucketLimiter(Secrets.Hash(bearer), _ => Bucket(settings.PerPlayerBurst, settings.PerPlayerPerSecond));
                }));
            options.OnRejected = async (context, cancellation) =>
            {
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
