using System.Collections;

namespace LunchLine.Platform.Core;

/// <summary>A running iterator on a component; see <see cref="Component.StartRoutine(System.Collections.IEnumerator)"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component? owner, IEnumerator body, long startFrame)
    {
        Owner = owner;
        _stack.Push(body);
        StartFrame = startFrame;
    }

    /// <summary>The component whose lifetime bounds the routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end, was stopped, threw, or its component was hidden or destroyed.</summary>
    public bool IsDone { get; private set; }

    internal long StartFrame { get; private set; }

    /// <summary>True while the runner's list holds the routine (until the end of the frame in which it ended).</summary>
    internal bool Listed { get; set; }

    internal object? Waiting { get; private set; }

    internal float SecondsLeft;

    internal bool AtEndOfFrame => Waiting == Wait.EndOfFrame;

    /// <summary>Runs <paramref name="body"/> in this ended routine, as a routine started in <paramref name="startFrame"/>.</summary>
    internal void Restart(IEnumerator body, long startFrame)
    {
        _stack.Clear();
        _stack.Push(body);
        StartFrame = startFrame;
        Waiting = null;
        SecondsLeft = 0f;
        IsDone = false;
    }

    /// <summary>Stops the routine; it runs no further step.</summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>True when the current wait is over (counting time down by the given frame times).</summary>
    internal bool ReadyToResume(float scaledDt, float unscaledDt)
    {
        switch (Waiting)
        {
            case null:
                return true;
            case WaitSeconds w:
                SecondsLeft -= w.Scaled ? scaledDt : unscaledDt;
                // A whole number of frames must finish on its last frame despite float rounding.
                return SecondsLeft <= 1e-5f;
            case WaitUntil u:
                return u.Condition();
            case Routine r:
                return r.IsDone;
            case SceneLoadOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    /// <summary>True while <see cref="Step"/> runs the routine's body.</summary>
    internal bool Stepping { get; private set; }

    /// <summary>Runs the routine to its next wait.</summary>
    internal void Step()
    {
        Stepping = true;
        try { StepBody(); }
        finally { Stepping = false; }
    }

    private void StepBody()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // The body may have stopped its own routine (say, by destroying its object) before ending.
                if (IsDone)
                    return;
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            if (IsDone)
                return;
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Waiting = yielded;
            if (yielded is WaitSeconds w)
                SecondsLeft = w.Duration;
            return;
        }
    }
}
