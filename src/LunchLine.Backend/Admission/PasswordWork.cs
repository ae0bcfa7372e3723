using System.Text.Json.Nodes;

namespace LunchLine.Backend.Admission;

/// <summary>
/// Password hashing is deliberately slow, so sign-ins could take every core from the rest of the service. At
/// most <paramref name="concurrent"/> hashes run at once and at most <paramref name="queued"/> sign-ins wait for
/// one; the others are refused with "429" at once, before any hashing.
/// </summary>
internal sealed class PasswordWork(int concurrent, int queued)
{
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim _slots = new(Math.Max(1, concurrent), Math.Max(1, concurrent));
    private readonly int _maxWaiting = Math.Max(0, queued);
    private int _waiting;

    /// <summary>Runs <paramref name="hashing"/> in a slot; the wait for one holds no thread.</summary>
    public async ValueTask<T> RunAsync<T>(Func<T> hashing, CancellationToken cancellation)
    {
        if (Interlocked.Increment(ref _waiting) > _maxWaiting + _slots.CurrentCount)
        {
            Interlocked.Decrement(ref _waiting);
            throw Busy();
        }
        bool entered;
        try
        {
            entered = await _slots.WaitAsync(LongestWait, cancellation).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
        if (!entered)
            throw Busy();
        try
        {
            return hashing();
        }
        finally
        {
            _slots.Release();
        }
    }

    private static BackendException Busy() =>
        Metrics.BackendMetrics.Refusal(Metrics.RefusalReason.SignInQueue, new BackendException("429", "Too many sign-ins at once; try again in a moment.", new JsonObject { ["retryAfter"] = 1 }));
}
