namespace LunchLine.Desktop;

/// <summary>
/// Work queued for a background thread that the main thread may also run itself: when it needs
/// the result before a worker got to it, it takes the job over instead of waiting behind the queue.
/// </summary>
internal sealed class ClaimableJob<T>
{
    private readonly Func<T> _work;
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _claimed;

    public ClaimableJob(Func<T> work) => _work = work;

    public bool IsCompleted => _done.Task.IsCompleted;

    /// <summary>The result as a task (for continuations).</summary>
    public Task<T> Completion => _done.Task;

    /// <summary>Runs the work here unless someone else has already started it.</summary>
    public void RunIfUnclaimed()
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0)
            return;
        try
        {
            _done.SetResult(_work());
        }
        catch (Exception ex)
        {
            _done.SetException(ex);
        }
    }

    /// <summary>The result, running the work on this thread if no worker has started it yet.</summary>
    public T Take()
    {
        RunIfUnclaimed();
        return _done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Queues the job to run on <paramref name="scheduler"/> (unless it is taken over first).</summary>
    public ClaimableJob<T> Queue(TaskScheduler scheduler)
    {
        _ = Task.Factory.StartNew(RunIfUnclaimed, CancellationToken.None, TaskCreationOptions.None, scheduler);
        return this;
    }
}
