using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Platform.Animation;

/// <summary>
/// Which animations a figure plays: numbered tracks, each with a current entry and a queue behind
/// it. Higher tracks are applied after lower ones, so what they key wins. See <see cref="TrackEntry"/>
/// for when events and complete notices fire.
/// </summary>
public sealed class AnimationState
{
    // Many loop passes in one update (a tiny animation after a long stall) are capped; the pose is right either way.
    private const int MaxPassesPerUpdate = 64;
    // Bounds the chain of entries that may begin and end within one update (zero-length animations).
    private const int MaxSwitchesPerUpdate = 64;

    /// <summary>
    /// Frame times such as 1/60 s are not exact in binary; a keyed time this close to a frame's end
    /// counts as reached in that frame, so a one-second animation completes on frame 60, not 61.
    /// </summary>
    internal const double TimeTolerance = 1e-6;

    private ILogger logger;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private TrackEntry?[] tracks = new TrackEntry?[4];
    // What the last Apply posed, so that a pose that cannot have changed is not made again.
    private Skeleton? posedSkeleton;
    // Made as long as the tracks, so the first pose allocates nothing.
    private TrackEntry?[] posedEntries = new TrackEntry?[4];
    private float[] posedTimes = new float[4];
    // Entries that left the tracks, linked through Next. Those that left during an update are handed out again
    // only once it is over: until then a notice being fired may still be walking one of them.
    private TrackEntry? retiredEntries;
    private TrackEntry? freeEntries;
    private bool updating;

    /// <summary>A state for figures of <paramref name="data"/>; <paramref name="logger"/> hears of unknown animation names.</summary>
    public AnimationState(SkeletonData data, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        this.logger = logger ?? NullLogger.Instance;
        KeepSpareEntries();
    }

    /// <summary>The figure whose animations are played.</summary>
    public SkeletonData Data { get; private set; }

    /// <summary>Where unknown animation names are reported.</summary>
    public ILogger Logger
    {
        get => logger;
        set => logger = value ?? NullLogger.Instance;
    }

    /// <summary>Multiplies the playback speed of every track; 0 freezes them.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>User events of any entry, by name.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>Each time any entry reaches the end of a pass.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>When any entry begins (after its delay).</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>When any entry stops playing: replaced, cleared or at its end without a successor.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>The track's current entry (possibly still waiting for its delay), or null.</summary>
    public TrackEntry? GetCurrent(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        return track < tracks.Length ? tracks[track] : null;
    }

    /// <summary>
    /// Replaces whatever the track plays (its queue included) with <paramref name="name"/>, from the
    /// beginning. An unknown name logs once and leaves the track empty; the returned entry never plays.
    /// </summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentNullException.ThrowIfNull(name);
        var animation = Find(name);
        // Cleared first, so that the entry leaving the track can be the one handed out.
        ClearTrack(track);
        // An entry that will never play is the caller's alone: it is not taken from, nor given back to, the free ones.
        if (animation is null)
            return new TrackEntry(track, name, null, loop, 0f);
        var entry = NewEntry(track, name, animation, loop, 0f);
        EnsureTrack(track);
        tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="name"/> after the last entry of the track, beginning
    /// <paramref name="delay"/> seconds after that entry's end (the end of its current pass when it
    /// loops). On an empty track it begins after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentNullException.ThrowIfNull(name);
        var animation = Find(name);
        delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
        if (animation is null)
            return new TrackEntry(track, name, null, loop, delay);
        var entry = NewEntry(track, name, animation, loop, delay);
        EnsureTrack(track);
        var last = tracks[track];
        if (last is null)
        {
            entry.DelayLeft = delay;
            tracks[track] = entry;
            return entry;
        }
        while (last.Next is not null)
            last = last.Next;
        last.Next = entry;
        if (ReferenceEquals(last, tracks[track]))
            entry.StartAt = QueuedStart(last, entry);
        return entry;
    }

    /// <summary>Stops the track and drops its queue.</summary>
    public void ClearTrack(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        if (track >= tracks.Length || tracks[track] is not { } current)
            return;
        tracks[track] = null;
        var queued = current.Next;
        current.Next = null;
        if (current.Started)
            RaiseEnd(current);
        Release(current);
        while (queued is not null)
        {
            var after = queued.Next;
            Release(queued);
            queued = after;
        }
    }

    /// <summary>Empties every track, queues included.</summary>
    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Length; i++)
            ClearTrack(i);
    }

    /// <summary>Switches to another skeleton's animations: every track is cleared first; subscribers stay.</summary>
    internal void ChangeData(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ClearTracks();
        Data = data;
        reportedMissing.Clear();
        KeepSpareEntries();
    }

    // A figure with animations gets two free entries with it: one for a play from game code, one for the play a
    // notice starts while the entry it replaces waits for the update to end (an effect falling asleep on its
    // blank). Its first plays, often long after it was made, then allocate nothing either.
    private void KeepSpareEntries()
    {
        if (freeEntries is not null || retiredEntries is not null || Data.AnimationNames.Count == 0)
            return;
        freeEntries = new TrackEntry(0, string.Empty, null, false, 0f)
        {
            Next = new TrackEntry(0, string.Empty, null, false, 0f),
        };
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds times <see cref="TimeScale"/>.</summary>
    public void Update(float deltaTime)
    {
        FreeRetired();
        var dt = (double)deltaTime * TimeScale;
        if (!(dt > 0d) || double.IsInfinity(dt))
            dt = 0d;
        updating = true;
        try
        {
            for (var i = 0; i < tracks.Length; i++)
                AdvanceTrack(i, dt);
        }
        finally
        {
            updating = false;
        }
    }

    private void FreeRetired()
    {
        while (retiredEntries is { } retired)
        {
            retiredEntries = retired.Next;
            retired.Next = freeEntries;
            freeEntries = retired;
        }
    }

    /// <summary>Poses the skeleton with every playing entry, lowest track first.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (posedEntries.Length < tracks.Length)
        {
            Array.Resize(ref posedEntries, tracks.Length);
            Array.Resize(ref posedTimes, tracks.Length);
        }
        for (var i = 0; i < posedEntries.Length; i++)
        {
            var entry = i < tracks.Length ? tracks[i] : null;
            if (entry is { Started: true, Animation: { } animation })
            {
                var time = entry.AnimationTime;
                animation.Apply(skeleton, time);
                posedEntries[i] = entry;
                posedTimes[i] = time;
            }
            else
            {
                posedEntries[i] = null;
            }
        }
        posedSkeleton = skeleton;
    }

    /// <summary>
    /// True when the last <see cref="Apply"/> posed this skeleton with the entries and animation times
    /// that would pose it now (a frozen state, finished tracks), so posing again would change nothing.
    /// </summary>
    internal bool IsPosed(Skeleton skeleton)
    {
        if (!ReferenceEquals(posedSkeleton, skeleton))
            return false;
        for (var i = 0; i < Math.Max(tracks.Length, posedEntries.Length); i++)
        {
            var entry = i < tracks.Length ? tracks[i] : null;
            var playing = entry is { Started: true, Animation: not null } ? entry : null;
            var posed = i < posedEntries.Length ? posedEntries[i] : null;
            if (!ReferenceEquals(playing, posed))
                return false;
            // Compared bit for bit: the same float gives the same pose.
            if (playing is not null && !playing.AnimationTime.Equals(posedTimes[i]))
                return false;
        }
        return true;
    }

    private void AdvanceTrack(int track, double dt)
    {
        for (var guard = 0; guard < MaxSwitchesPerUpdate; guard++)
        {
            var entry = tracks[track];
            if (entry is null)
                return;

            if (!entry.Started)
            {
                if (entry.DelayLeft > dt + TimeTolerance)
                {
                    entry.DelayLeft -= dt;
                    return;
                }
                dt = Math.Max(0d, dt - entry.DelayLeft);
                entry.DelayLeft = 0d;
                entry.Started = true;
                RaiseStart(entry);
                if (!ReferenceEquals(tracks[track], entry))
                    return;
                if (entry.Next is { } queued)
                    queued.StartAt = QueuedStart(entry, queued);
            }

            var entryDt = dt * entry.TimeScale;
            if (!(entryDt > 0d))
                return;
            var from = entry.Time;
            var target = from + entryDt;
            var next = entry.Next;
            var switching = next is not null && target + TimeTolerance >= next.StartAt;
            var to = switching ? Math.Max(from, next!.StartAt) : target;
            entry.Time = to;
            if (!FireCrossings(entry, from, to, switching))
                return;
            if (!switching || !ReferenceEquals(entry.Next, next))
                return;

            var leftover = Math.Max(0d, (target - to) / entry.TimeScale);
            tracks[track] = next;
            entry.Next = null;
            RaiseEnd(entry);
            Release(entry);
            if (!ReferenceEquals(tracks[track], next))
                return;
            next!.Started = true;
            RaiseStart(next);
            if (!ReferenceEquals(tracks[track], next))
                return;
            if (next.Next is { } after)
                after.StartAt = QueuedStart(next, after);
            dt = leftover;
            if (!(dt > 0d))
                return;
        }
    }

    /// <summary>
    /// Fires the user events and complete notices between two play times. Returns false when a
    /// handler replaced or cleared the entry, which ends this entry's update. When the entry hands
    /// over at <paramref name="to"/>, a loop pass that would begin there never plays, so its events are not fired.
    /// </summary>
    private bool FireCrossings(TrackEntry entry, double from, double to, bool endsAtTo)
    {
        var includeFrom = !entry.Primed;
        entry.Primed = true;
        var animation = entry.Animation!;
        var events = animation.Events;
        double d = animation.Duration;

        if (!entry.Loop || d <= 0d)
        {
            var completeFired = !In(d, from, to, includeFrom);
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!completeFired && e.Time > d)
                {
                    completeFired = true;
                    if (!RaiseComplete(entry))
                        return false;
                }
                if (In(e.Time, from, to, includeFrom) && !RaiseEvent(entry, e.Name))
                    return false;
            }
            return completeFired || RaiseComplete(entry);
        }

        var firstPass = (long)Math.Floor((from + TimeTolerance) / d);
        var lastPass = (long)Math.Floor((to + TimeTolerance) / d);
        if (lastPass - firstPass > MaxPassesPerUpdate)
            firstPass = lastPass - MaxPassesPerUpdate;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            // Written as PassEnd computes it, so a queued entry's start and this pass's end agree to the bit.
            var start = pass * d;
            var end = (pass + 1) * d;
            if (endsAtTo && pass > firstPass && start >= to - TimeTolerance)
                break;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time <= d && In(e.Time == d ? end : start + e.Time, from, to, includeFrom) && !RaiseEvent(entry, e.Name))
                    return false;
            }
            if (In(end, from, to, includeFrom) && !RaiseComplete(entry))
                return false;
        }
        return true;
    }

    // Each update covers (from, to] shifted by the tolerance, so consecutive updates share no instant
    // and miss none; an entry's first update also covers its start instant.
    private static bool In(double t, double from, double to, bool includeFrom) =>
        (includeFrom ? t >= from : t > from + TimeTolerance) && t <= to + TimeTolerance;

    private bool RaiseEvent(TrackEntry entry, string name)
    {
        entry.RaiseEvent(name);
        Event?.Invoke(entry, name);
        return IsCurrent(entry);
    }

    private bool RaiseComplete(TrackEntry entry)
    {
        entry.RaiseComplete();
        Complete?.Invoke(entry);
        return IsCurrent(entry);
    }

    private void RaiseStart(TrackEntry entry)
    {
        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void RaiseEnd(TrackEntry entry)
    {
        entry.RaiseEnd();
        End?.Invoke(entry);
    }

    private bool IsCurrent(TrackEntry entry) => entry.TrackIndex < tracks.Length && ReferenceEquals(tracks[entry.TrackIndex], entry);

    /// <summary>
    /// The previous entry's play time at which a queued entry begins. The delay is in the state's
    /// seconds, as on an empty track, so it is carried into the previous entry's time at that entry's
    /// own speed (a slowed entry does not stretch the pause after it).
    /// </summary>
    private static double QueuedStart(TrackEntry previous, TrackEntry queued) =>
        PassEnd(previous) + queued.Delay * Math.Max(0d, previous.TimeScale);

    /// <summary>The play time at which an entry's current pass ends (its duration when it does not loop).</summary>
    private static double PassEnd(TrackEntry entry)
    {
        double d = entry.Duration;
        if (!entry.Loop)
            return Math.Max(d, entry.Time);
        if (d <= 0d)
            return entry.Time;
        return (Math.Floor((entry.Time + TimeTolerance) / d) + 1d) * d;
    }

    private TrackEntry NewEntry(int track, string name, SkeletonAnimation animation, bool loop, float delay)
    {
        if (!updating)
            FreeRetired();
        var entry = freeEntries;
        if (entry is null)
            return new TrackEntry(track, name, animation, loop, delay);
        freeEntries = entry.Next;
        entry.Renew(track, name, animation, loop, delay);
        return entry;
    }

    /// <summary>Keeps an entry that left the tracks for a later play; the last pose must not take it for the entry it was.</summary>
    private void Release(TrackEntry entry)
    {
        if (Array.IndexOf(posedEntries, entry) >= 0)
            posedSkeleton = null;
        entry.Next = retiredEntries;
        retiredEntries = entry;
    }

    private SkeletonAnimation? Find(string name)
    {
        var animation = Data.FindAnimation(name);
        if (animation is null && reportedMissing.Add(name))
            logger.LogWarning("Skeleton \"{Skeleton}\" has no animation \"{Animation}\"; nothing is played.", Data.Name, name);
        return animation;
    }

    private void EnsureTrack(int track)
    {
        if (track >= tracks.Length)
            Array.Resize(ref tracks, Math.Max(track + 1, tracks.Length * 2));
    }
}
