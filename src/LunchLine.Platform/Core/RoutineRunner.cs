using System.Collections;

namespace LunchLine.Platform.Core;

/// <summary>Steps the engine's routines in the routine and end-of-frame phases, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    /// <summary>
    /// Starts <paramref name="body"/> for <paramref name="owner"/>, in <paramref name="reuse"/> when that is an ended
    /// routine of the same owner whose body is not running. One that ended in this frame is still listed and
    /// runs again in its old place among the routines; its start frame keeps it from stepping before the next frame.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        Routine routine;
        if (reuse is { IsDone: true, Stepping: false } && reuse.Owner == owner)
        {
            routine = reuse;
            routine.Restart(body, _engine.Time.FrameCount);
        }
        else
        {
            routine = new Routine(owner, body, _engine.Time.FrameCount);
        }
        if (!owner.IsShown)
        {
            // A hidden component's routines are stopped by hiding; starting one there would outlive that rule.
            routine.Stop();
            return routine;
        }
        if (!routine.Listed)
        {
            routine.Listed = true;
            _routines.Add(routine);
        }
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    /// <summary>Resumes the routines whose wait is over; routines started during this frame wait for the next one.</summary>
    public void RunFramePhase(float scaledDt, float unscaledDt, long frame)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.AtEndOfFrame)
                continue;
            if (r.StartFrame >= frame)
                continue;
            bool ready;
            try { ready = r.ReadyToResume(scaledDt, unscaledDt); }
            catch (Exception e)
            {
                r.Stop();
                _engine.ReportError(r.Owner, "routine wait", e);
                continue;
            }
            if (ready)
                Step(r);
        }
    }

    public void RunEndOfFramePhase(long frame)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.AtEndOfFrame && r.StartFrame < frame)
                Step(r);
        }
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
                r.Listed = false;
            else
                _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Step(Routine r)
    {
        try { r.Step(); }
        catch (Exception e)
        {
            r.Stop();
            _engine.ReportError(r.Owner, "routine", e);
        }
    }
}
