/*
 * Puts a stopwatch around another ISessionRevocations and reports each call to
 * BackendMetrics.RedisCall from a finally block. Exceptions pass through, so the caller still
 * learns that a mark was not kept or that a session's state is unknown.
 */
using System.Diagnostics;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Metrics;

namespace LunchLine.Backend.Redis;

/// <summary>Shared session ends whose every call is timed as a Redis call of the revocations, failures included.</summary>
public sealed class MeasuredSessionRevocations(ISessionRevocations inner) : ISessionRevocations
{
    /// <inheritdoc/>
    public async ValueTask RevokeAsync(IReadOnlyCollection<string> sessionIds, TimeSpan keepFor)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            await inner.RevokeAsync(sessionIds, keepFor).ConfigureAwait(false);
            // Covers the whole batch: one failed key leaves ok false.
            ok = true;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Revocations, started, ok);
        }
    }

    /// <inheritdoc/>
    public async ValueTask<bool> IsRevokedAsync(string sessionId)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var revoked = await inner.IsRevokedAsync(sessionId).ConfigureAwait(false);
            // Tells that an answer came, whichever it was; a session not revoked is a success too.
            ok = true;
            return revoked;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Revocations, started, ok);
        }
    }
}
