using System.Collections;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>
/// A wait made once and started again and again (a soup per tap, a ready count per game): it counts its
/// seconds down by the frame time while they are 0 or more, one frame per step, and once they are below 0 runs
/// what follows. What follows may arm it again, and the next wait then begins within the same step, as two
/// waits written one after the other in an iterator would. A new iterator per start would be garbage.
/// </summary>
public sealed class FrameCountdown : IEnumerator
{
    private readonly Component _host;
    private float _counter = -1f;
    private Action? _then;

    /// <param name="host">The component whose frame time is counted (the one that runs the routine).</param>
    public FrameCountdown(Component host) => _host = host ?? throw new ArgumentNullException(nameof(host));

    public object? Current => null;

    /// <summary>Sets the wait's length and what follows it; start it with <see cref="Utils.StartNow(Component, IEnumerator, ref Routine?)"/>.</summary>
    public FrameCountdown Arm(float seconds, Action then)
    {
        _counter = seconds;
        _then = then ?? throw new ArgumentNullException(nameof(then));
        return this;
    }

    public bool MoveNext()
    {
        while (true)
        {
            if (_counter >= 0f)
            {
                _counter -= _host.Engine.Time.DeltaTime;
                return true;
            }
            var then = _then;
            _then = null;
            if (then is null)
                return false;
            then();
            if (_then is null)
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("Arm the countdown again instead.");
}
