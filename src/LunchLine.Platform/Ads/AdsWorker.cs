/*
 * Runs delayed callbacks one at a time on a background thread. Post keeps the list sorted by due
 * time, Run sleeps until the head is due and runs it outside the lock, and WaitIdle blocks until
 * nothing is left. The queue and both flags are touched only under _gate, whose pulses wake the
 * waiting threads.
 */
using System.Diagnostics;

namespace LunchLine.Platform.Ads;

/// <summary>
/// The stand-in SDK's own thread: runs posted work in the order of its due times (posting order among equals), as a
/// real SDK reports from a thread of its own. <see cref="WaitIdle"/> lets a caller wait until everything posted so far
/// has run.
/// </summary>
internal sealed class AdsWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(long Due, long Order, Action Work)> _queue = [];
    private readonly Thread _thread;
    private readonly Action<Exception> _onError;
    private long _posted;
    private bool _running;
    private bool _stopped;

    public AdsWorker(Action<Exception> onError)
    {
        _onError = onError;
        _thread = new Thread(Run) { IsBackground = true, Name = "ads-sdk" };
        _thread.Start();
    }

    public void Post(TimeSpan delay, Action work)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopped)
                return;
            var item = (due, _posted++, work);
            // Going before the first strictly later item keeps posting order among equals: with
            // dues 10, 20, 20, a new 15 goes to index 1 and a new 20 to the end.
            var at = _queue.FindIndex(q => q.Due > due);
            _queue.Insert(at < 0 ? _queue.Count : at, item);
            // The new item may be due before the one the worker is sleeping towards, so it must
            // look again.
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until no work is queued or running; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            // Work that calls this from the worker thread can only time out, as _running stays
            // true until that work returns.
            while (_queue.Count > 0 || _running)
            {
                var left = end - Stopwatch.GetTimestamp();
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(left / (double)Stopwatch.Frequency, 0.05)));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped)
                        return;
                    if (_queue.Count > 0)
                    {
                        var wait = _queue[0].Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                            break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait / (double)Stopwatch.Frequency, 1.0)));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                work = _queue[0].Work;
                _queue.RemoveAt(0);
                // Set under the same lock as the removal, so WaitIdle cannot see an empty queue
                // while this item has yet to run.
                _running = true;
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                // Catching here keeps the thread alive for the items behind a failed one.
                _onError(e);
            }
            lock (_gate)
            {
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Pending work is dropped and later posts are ignored; an item already running
            // finishes first.
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
