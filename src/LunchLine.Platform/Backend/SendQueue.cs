using System.Collections.Concurrent;
using LunchLine.Backend;

namespace LunchLine.Platform.Backend;

/// <summary>
/// Calls that run one after another on a thread of their own; their callbacks (and any exception of
/// the thread) are delivered only by <see cref="Poll"/>, on the thread that polls.
/// </summary>
public sealed class SendQueue
{
    private readonly BackendClient _client;
    private readonly ConcurrentQueue<Action> _finished = new();
    private readonly Lock _lock = new();
    private BlockingCollection<(BackendRequest Request, Action<BackendResult> Callback)>? _pending;
    private CancellationTokenSource? _stop;
    private Thread? _thread;
    private Action<Exception>? _exceptionHandler;
    private readonly ManualResetEventSlim _running = new(true);

    internal SendQueue(BackendClient client) => _client = client;

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public bool IsRunning
    {
        get
        {
            lock (_lock)
                return _thread is not null;
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>: queued calls wait.</summary>
    public bool IsPaused => !_running.IsSet;

    /// <summary>Callbacks waiting for the next poll.</summary>
    internal int WaitingCallbacks => _finished.Count;

    /// <summary>Starts the queue's thread; <paramref name="exceptionHandler"/> hears, in a poll, of faults of the thread.</summary>
    public void Start(Action<Exception>? exceptionHandler = null)
    {
        lock (_lock)
        {
            if (_thread is not null)
                return;
            _exceptionHandler = exceptionHandler;
            _pending = [];
            _stop = new CancellationTokenSource();
            _running.Set();
            _thread = new Thread(Run) { IsBackground = true, Name = "LunchLine send queue" };
            _thread.Start((_pending, _stop.Token));
        }
    }

    /// <summary>Queues a call; false when the queue is not running.</summary>
    public bool Enqueue(BackendRequest request, Action<BackendResult> callback)
    {
        lock (_lock)
        {
            if (_pending is null || _pending.IsAddingCompleted)
                return false;
            _pending.Add((request, callback));
            return true;
        }
    }

    /// <summary>Delivers the callbacks of the calls finished so far.</summary>
    public void Poll()
    {
        for (var n = _finished.Count; n > 0 && _finished.TryDequeue(out var deliver); n--)
            deliver();
    }

    /// <summary>Holds queued calls until <see cref="Resume"/>; a call already running finishes.</summary>
    public void Pause() => _running.Reset();

    /// <summary>Lets the queued calls run again.</summary>
    public void Resume() => _running.Set();

    /// <summary>Stops the thread after the call it is running; calls still queued are dropped.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_lock)
        {
            thread = _thread;
            if (thread is null)
                return;
            _pending!.CompleteAdding();
            _stop!.Cancel();
            _running.Set();
            _thread = null;
        }
        if (thread != Thread.CurrentThread)
            thread.Join();
    }

    private void Run(object? state)
    {
        var (pending, stop) = ((BlockingCollection<(BackendRequest, Action<BackendResult>)>, CancellationToken))state!;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                _running.Wait(stop);
                if (!pending.TryTake(out var item, Timeout.Infinite, stop))
                    break;
                _running.Wait(stop);
                var (request, callback) = item;
                var result = _client.Call(request);
                _finished.Enqueue(() => callback(result));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            var handler = _exceptionHandler;
            if (handler is not null)
                _finished.Enqueue(() => handler(e));
        }
    }
}
