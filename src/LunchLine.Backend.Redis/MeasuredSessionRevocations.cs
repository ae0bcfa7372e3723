using System.Diagnostics;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Metrics;

namespace LunchLine.Backend.Redis;

/// <summary>Shared session ends whose every call is timed as a Redis call of the revocations, failures included.</summary>
public sealed class MeasuredSessionRevocations(ISessionRevocations inner) : ISessionRevocations
{
    /// <inheritdoc/>
    public void Revoke(IReadOnlyCollection<string> sessionIds, TimeSpan keepFor)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            inner.Revoke(sessionIds, keepFor);
            ok = true;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Revocations, started, ok);
        }
    }

    /// <inheritdoc/>
    public bool IsRevoked(string sessionId)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var revoked = inner.IsRevoked(sessionId);
            ok = true;
            return revoked;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Revocations, started, ok);
        }
    }
}
