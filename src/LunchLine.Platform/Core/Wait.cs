namespace LunchLine.Platform.Core;

/// <summary>What a routine can wait for besides <c>null</c> (the next frame).</summary>
public static class Wait
{
    /// <summary>Resumes after every <c>OnLateUpdate</c> of the current frame (or of the next frame, when yielded from that phase).</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes on the first frame on which <paramref name="seconds"/> of scaled frame time have passed since the yield.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Like <see cref="Seconds"/>, on unscaled frame time.</summary>
    public static WaitSeconds SecondsRealtime(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes on the first routine phase in which <paramref name="condition"/> is true (tested once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));

    internal sealed class EndOfFrameWait
    {
        public override string ToString() => "EndOfFrame";
    }
}

/// <summary>A wait for an amount of frame time.</summary>
public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool scaled)
    {
        Duration = seconds;
        Scaled = scaled;
    }

    /// <summary>Seconds to wait.</summary>
    public float Duration { get; }

    /// <summary>Whether the seconds follow the engine's time scale.</summary>
    public bool Scaled { get; }
}

/// <summary>A wait for a condition.</summary>
public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>Checked once per frame; the wait ends on the first frame it is true.</summary>
    public Func<bool> Condition { get; }
}
