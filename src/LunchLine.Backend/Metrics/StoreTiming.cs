using System.Diagnostics;

namespace LunchLine.Backend.Metrics;

/// <summary>A store transaction being timed (see <see cref="BackendMetrics.TimeStore"/>); disposing records it. A value, so timing allocates nothing.</summary>
public readonly struct StoreTiming(string store, bool readOnly, long started) : IDisposable
{
    /// <summary>Records the transaction's time since it began.</summary>
    public void Dispose() => BackendMetrics.StoreTransaction(store, readOnly, started);
}
