using System.Collections;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

public static class Utils
{
    /// <summary>Calls <paramref name="call"/> once after <paramref name="delay"/> seconds of engine time (the game speed does not apply); dies with the host.</summary>
    public static Routine DelayCall(Component host, float delay, Action call)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(call);
        return host.StartRoutine(Delay(host, delay, call));
    }

    private static IEnumerator Delay(Component host, float delay, Action call)
    {
        // A routine's first step runs in the next frame, so that frame's time is the first to count.
        var remaining = delay;
        while (remaining > 0f)
        {
            remaining -= host.Engine.Time.DeltaTime;
            if (remaining > 0f)
                yield return null;
        }
        call();
    }

    /// <summary>
    /// Runs the first step of a routine inside this call (as a wait started by a tap counts the tap's own frame),
    /// then hands the rest to the frame loop. Returns null when the routine finished in its first step.
    /// </summary>
    public static Routine? StartNow(this Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(routine);
        return routine.MoveNext() ? host.StartRoutine(routine) : null;
    }

    /// <summary>
    /// <see cref="StartNow(Component, IEnumerator)"/> for a body made once and started again and again: the routine
    /// object of its last run, kept in <paramref name="last"/>, runs it again when that run has ended, so a wait
    /// per tap allocates nothing.
    /// </summary>
    public static Routine? StartNow(this Component host, IEnumerator routine, ref Routine? last)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(routine);
        if (!routine.MoveNext())
            return null;
        last = host.StartRoutine(routine, last);
        return last;
    }
}
