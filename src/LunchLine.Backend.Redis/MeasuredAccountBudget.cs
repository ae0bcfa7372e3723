using System.Diagnostics;
using LunchLine.Backend.Admission;
using LunchLine.Backend.Metrics;

namespace LunchLine.Backend.Redis;

/// <summary>Shared request budgets whose every spend is timed as a Redis call of the budgets, failures included.</summary>
public sealed class MeasuredAccountBudget(IAccountBudget inner) : IAccountBudget
{
    /// <inheritdoc/>
    public async ValueTask<TimeSpan?> TrySpendAsync(long accountId, int perSecond, int burst, CancellationToken cancellation = default)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var wait = await inner.TrySpendAsync(accountId, perSecond, burst, cancellation).ConfigureAwait(false);
            ok = true;
            return wait;
        }
        finally
        {
            BackendMetrics.RedisCall(RedisPart.Budgets, started, ok);
        }
    }
}
