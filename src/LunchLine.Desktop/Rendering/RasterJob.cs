namespace LunchLine.Desktop.Rendering;

/// <summary>
/// One picture to rasterise, run by a background worker or, when the main thread needs it before
/// a worker got to it, by the main thread itself (so a first draw never waits behind a long queue).
/// </summary>
internal sealed class RasterJob
{
    private readonly Func<Raster> _work;
    private readonly TaskCompletionSource<Raster> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _claimed;

    public RasterJob(Func<Raster> work, float pixelsPerUnit)
    {
        _work = work;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The scale the raster is made for.</summary>
    public float PixelsPerUnit { get; }

    public bool IsCompleted => _done.Task.IsCompleted;

    /// <summary>Runs the job here unless someone else has already started it.</summary>
    public void RunIfUnclaimed()
    {
        if (Interlocked.Exchange(ref _claimed, 1) == 0)
            _done.SetResult(_work());
    }

    /// <summary>The raster, running the job on this thread if no worker has started it yet.</summary>
    public Raster Take()
    {
        RunIfUnclaimed();
        return _done.Task.GetAwaiter().GetResult();
    }
}
