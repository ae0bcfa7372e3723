namespace LunchLine.Game.Presentation;

/// <summary>
/// Paces the reloads after failed loads: the first retry waits a second, each further failure doubles the wait up
/// to a minute, and a successful load starts over. Failures are reported from the ads SDK's thread; the wait is
/// counted on the main thread.
/// </summary>
public sealed class AdLoadRetry
{
    public const float FirstDelay = 1f;
    public const float MaxDelay = 60f;

    private readonly object _gate = new();
    private int _failures;
    private bool _pending;
    private float _remaining;

    /// <summary>Consecutive failed loads since the last successful one.</summary>
    public int Failures
    {
        get { lock (_gate) return _failures; }
    }

    /// <summary>True while a retry is waiting for its time.</summary>
    public bool Pending
    {
        get { lock (_gate) return _pending; }
    }

    /// <summary>The wait before the retry after <paramref name="failures"/> consecutive failures.</summary>
    public static float DelayAfter(int failures) =>
        failures <= 0 ? 0f : MathF.Min(MaxDelay, FirstDelay * MathF.Pow(2f, Math.Min(failures - 1, 16)));

    /// <summary>A load failed: a retry is scheduled (an already scheduled one keeps its time).</summary>
    public void Failed()
    {
        lock (_gate)
        {
            _failures++;
            if (_pending)
                return;
            _pending = true;
            _remaining = DelayAfter(_failures);
        }
    }

    /// <summary>A load succeeded: the next failure retries after the first delay again.</summary>
    public void Succeeded()
    {
        lock (_gate)
        {
            _failures = 0;
            _pending = false;
        }
    }

    /// <summary>Counts the wait down; true once, when the retry is due.</summary>
    public bool Step(float seconds)
    {
        lock (_gate)
        {
            if (!_pending)
                return false;
            _remaining -= seconds;
            if (_remaining > 0f)
                return false;
            _pending = false;
            return true;
        }
    }
}
