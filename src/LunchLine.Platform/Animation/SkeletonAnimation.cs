using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Animation;

/// <summary>How a key's value moves towards the next key's.</summary>
public enum CurveType
{
    /// <summary>Moves at an even pace to the next key's value.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>Smooth in-out (slow start, slow end).</summary>
    Ease,
}

/// <summary>A user event keyed in an animation.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>One named animation of a skeleton: keyed timelines and user events.</summary>
public sealed class SkeletonAnimation
{
    internal SkeletonAnimation(string name, float duration, Timeline[] timelines, AnimationEvent[] events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
    }

    /// <summary>The name the animation is played by.</summary>
    public string Name { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal Timeline[] Timelines { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation (values keyed here replace the current ones).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var timeline in Timelines)
            timeline.Apply(skeleton, time);
    }
}

/// <summary>Keys of one property; the segment from key i to key i+1 follows key i's curve.</summary>
internal abstract class Timeline
{
    protected Timeline(float[] times, CurveType[] curves)
    {
        Times = times;
        Curves = curves;
    }

    public float[] Times { get; }

    public CurveType[] Curves { get; }

    public float LastTime => Times[^1];

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The (x, y) pair keyed by two parallel value lists at <paramref name="time"/>.</summary>
    protected (float X, float Y) Sample(float[] xs, float[] ys, float time)
    {
        var i = Locate(time, out var p);
        if (i < 0)
            return (xs[0], ys[0]);
        if (i == xs.Length - 1)
            return (xs[i], ys[i]);
        return (Lerp(xs[i], xs[i + 1], p), Lerp(ys[i], ys[i + 1], p));
    }

    /// <summary>The segment holding <paramref name="time"/> and the shaped 0..1 progress through it; -1 before the first key.</summary>
    protected int Locate(float time, out float progress)
    {
        var times = Times;
        progress = 0f;
        if (time < times[0])
            return -1;
        var last = times.Length - 1;
        if (time >= times[last])
            return last;
        // Keys are few; a binary search keeps long timelines cheap too.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        var span = times[lo + 1] - times[lo];
        var p = span > 0f ? (time - times[lo]) / span : 1f;
        progress = Curves[lo] switch
        {
            CurveType.Stepped => 0f,
            CurveType.Ease => p * p * (3f - 2f * p),
            _ => p,
        };
        return lo;
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Degrees added to the bone's setup rotation.</summary>
internal sealed class RotateTimeline(int boneIndex, float[] times, CurveType[] curves, float[] values) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = Locate(time, out var p);
        var v = i < 0 ? values[0] : i == values.Length - 1 ? values[i] : Lerp(values[i], values[i + 1], p);
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + v;
    }
}

/// <summary>An offset added to the bone's setup position.</summary>
internal sealed class TranslateTimeline(int boneIndex, float[] times, CurveType[] curves, float[] xs, float[] ys) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (x, y) = Sample(xs, ys, time);
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X + x;
        bone.Y = bone.Data.Y + y;
    }
}

/// <summary>Factors multiplying the bone's setup scale.</summary>
internal sealed class ScaleTimeline(int boneIndex, float[] times, CurveType[] curves, float[] xs, float[] ys) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (x, y) = Sample(xs, ys, time);
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX * x;
        bone.ScaleY = bone.Data.ScaleY * y;
    }
}

/// <summary>The slot's colour, replacing its setup colour.</summary>
internal sealed class ColorTimeline(int slotIndex, float[] times, CurveType[] curves, Color[] colors) : Timeline(times, curves)
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = Locate(time, out var p);
        Color c;
        if (i < 0)
            c = colors[0];
        else if (i == colors.Length - 1)
            c = colors[i];
        else
        {
            var a = colors[i];
            var b = colors[i + 1];
            c = new Color(Lerp(a.R, b.R, p), Lerp(a.G, b.G, p), Lerp(a.B, b.B, p), Lerp(a.A, b.A, p));
        }
        skeleton.Slots[SlotIndex].Color = c;
    }
}

/// <summary>Which attachment the slot shows (-1: none); always held from key to key.</summary>
internal sealed class AttachmentTimeline(int slotIndex, float[] times, int[] attachments) : Timeline(times, new CurveType[times.Length])
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = Locate(time, out _);
        skeleton.Slots[SlotIndex].AttachmentIndex = attachments[i < 0 ? 0 : i];
    }
}
