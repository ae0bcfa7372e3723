namespace LunchLine.Platform.Animation;

/// <summary>
/// One animation playing (or waiting to play) on a track of an <see cref="AnimationState"/>.
/// </summary>
/// <remarks>
/// <para>Entries are made again and again as figures play (every tap of the game plays some), so a state
/// keeps the entries that left its tracks and hands them out anew: an entry is valid from the call that
/// returned it until it ends (its <see cref="End"/>, or it was replaced or cleared before it began). Do
/// not keep one beyond that; its subscribers are dropped when it is handed out again.</para>
/// Timing rules, in the entry's own play time (<see cref="TrackTime"/>, seconds since it began):
/// a user event keyed at time e fires in the update that moves the play time from below e to e or
/// beyond (an event at 0 fires in the entry's first update that advances time); the complete notice
/// fires in the update that reaches the end of a pass (every pass when looping, after the user
/// events of that pass). An update that does not advance time (time scale 0) fires nothing.
/// </remarks>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, string animationName, SkeletonAnimation? animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        AnimationName = animationName;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    /// <summary>Makes a used entry a new one, as the constructor would, with no subscribers.</summary>
    internal void Renew(int trackIndex, string animationName, SkeletonAnimation? animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        AnimationName = animationName;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        Time = 0d;
        TimeScale = 1f;
        Next = null;
        Started = false;
        DelayLeft = 0d;
        StartAt = 0d;
        Primed = false;
        Event = null;
        Complete = null;
        Start = null;
        End = null;
    }

    /// <summary>The track the entry plays on.</summary>
    public int TrackIndex { get; private set; }

    /// <summary>The name of the animation played.</summary>
    public string AnimationName { get; private set; }

    /// <summary>Null for an unknown animation name (the entry never plays).</summary>
    public SkeletonAnimation? Animation { get; private set; }

    /// <summary>Whether the animation starts over at the end of each pass.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of play since the entry began, scaled by both time scales.</summary>
    public float TrackTime
    {
        get => (float)Time;
        set => Time = float.IsFinite(value) ? value : 0d;
    }

    /// <summary>The play time kept in double precision, so that many small frames add up to the keyed times.</summary>
    internal double Time { get; set; }

    /// <summary>Multiplies this entry's playback speed (on top of the state's time scale).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Seconds waited after the previous entry's end (or, on an empty track, after queuing) before
    /// this entry begins.
    /// </summary>
    public float Delay { get; private set; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration => Animation?.Duration ?? 0f;

    /// <summary>The time inside the animation that is posed now.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Duration;
            if (d <= 0f)
                return 0f;
            if (!Loop)
                return (float)Math.Min(Time, d);
            var t = Time % d;
            return (float)(t < 0d ? t + d : t);
        }
    }

    /// <summary>True once a non-looping entry has reached its end.</summary>
    public bool IsComplete => !Loop && Started && Time + AnimationState.TimeTolerance >= Duration;

    /// <summary>The entry queued to follow this one on the same track.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>True from the update in which the entry began playing.</summary>
    public bool Started { get; internal set; }

    /// <summary>User events of this entry, by name.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>Each time this entry reaches the end of a pass.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>When this entry begins playing.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>When this entry, having begun, stops being the track's current entry.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>While waiting on an empty track: seconds left before the entry begins.</summary>
    internal double DelayLeft { get; set; }

    /// <summary>While queued as <see cref="Next"/>: the previous entry's play time at which this one begins.</summary>
    internal double StartAt { get; set; }

    /// <summary>False until the first time-advancing update, which also fires events keyed at time 0.</summary>
    internal bool Primed { get; set; }

    internal void RaiseEvent(string name) => Event?.Invoke(this, name);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    /// <inheritdoc/>
    public override string ToString() => $"{TrackIndex}:{AnimationName}{(Loop ? " (loop)" : "")}";
}
