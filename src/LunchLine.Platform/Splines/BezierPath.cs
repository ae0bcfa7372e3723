using System.Numerics;

namespace LunchLine.Platform.Splines;

/// <summary>How a spline's handles follow its anchors.</summary>
public enum SplineAutoConstructMode
{
    /// <summary>Handles stay where they were put.</summary>
    None,
    /// <summary>Handles are rebuilt after every change so the curve runs smoothly through the anchors.</summary>
    Smooth,
}

/// <summary>
/// A chain of cubic Bezier segments through anchor points. The normalised parameter spreads evenly
/// over the segments: with n anchors, anchor k sits at t = k / (n - 1). Parameters at or below 0
/// give the first anchor, at or above 1 the last.
/// </summary>
public sealed class BezierPath
{
    private readonly List<Vector2> anchors = [];
    private readonly List<Vector2> before = [];
    private readonly List<Vector2> after = [];
    private SplineAutoConstructMode mode = SplineAutoConstructMode.Smooth;

    /// <summary>A straight path of two anchors.</summary>
    public BezierPath() => Reset();

    /// <summary>Number of anchors (at least two).</summary>
    public int Count => anchors.Count;

    /// <summary>Setting <see cref="SplineAutoConstructMode.Smooth"/> rebuilds the handles at once.</summary>
    public SplineAutoConstructMode AutoConstructMode
    {
        get => mode;
        set
        {
            mode = value;
            if (mode == SplineAutoConstructMode.Smooth)
                AutoConstruct();
        }
    }

    /// <summary>Back to two anchors, (0, 0) and (100, 0).</summary>
    public void Reset()
    {
        anchors.Clear();
        before.Clear();
        after.Clear();
        anchors.Add(Vector2.Zero);
        anchors.Add(new Vector2(100f, 0f));
        before.Add(Vector2.Zero);
        before.Add(Vector2.Zero);
        after.Add(Vector2.Zero);
        after.Add(Vector2.Zero);
        AutoConstruct();
    }

    /// <summary>The anchor at the index.</summary>
    public Vector2 GetAnchor(int index) => anchors[CheckIndex(index)];

    /// <summary>Moves the anchor at the index, its handles with it (smooth construction then rebuilds them).</summary>
    public void SetAnchor(int index, Vector2 position)
    {
        CheckIndex(index);
        var shift = position - anchors[index];
        anchors[index] = position;
        before[index] += shift;
        after[index] += shift;
        if (mode == SplineAutoConstructMode.Smooth)
            AutoConstruct();
    }

    /// <summary>The handle that shapes the segment arriving at an anchor.</summary>
    public Vector2 GetPrecedingHandle(int index) => before[CheckIndex(index)];

    /// <summary>The handle that shapes the segment leaving an anchor.</summary>
    public Vector2 GetFollowingHandle(int index) => after[CheckIndex(index)];

    /// <summary>Sets the two handles of the anchor at the index (positions in the path's space); smooth construction replaces them at the next change.</summary>
    public void SetHandles(int index, Vector2 preceding, Vector2 following)
    {
        CheckIndex(index);
        before[index] = preceding;
        after[index] = following;
    }

    /// <summary>
    /// Inserts an anchor so that it becomes number <paramref name="index"/> (0..Count): between two
    /// anchors it goes to the middle of their segment, at either end one segment's length beyond.
    /// Without smooth construction the other anchors keep their handles: a segment is split where it
    /// runs, so the curve keeps its shape, and a new end gets handles pointing at its neighbour.
    /// </summary>
    public void InsertAt(int index)
    {
        if (index < 0 || index > anchors.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Insert position must be 0..{anchors.Count}.");
        if (index == 0 || index == anchors.Count)
        {
            var neighbour = index == 0 ? anchors[0] : anchors[^1];
            var position = neighbour * 2f - (index == 0 ? anchors[1] : anchors[^2]);
            var towards = Vector2.Lerp(position, neighbour, 1f / 3f);
            var away = position * 2f - towards;
            anchors.Insert(index, position);
            before.Insert(index, index == 0 ? away : towards);
            after.Insert(index, index == 0 ? towards : away);
        }
        else
        {
            // Splits the segment in half (de Casteljau): both halves together trace the old segment.
            int a = index - 1, b = index;
            Vector2 p0 = anchors[a], p1 = after[a], p2 = before[b], p3 = anchors[b];
            Vector2 q0 = (p0 + p1) * 0.5f, q1 = (p1 + p2) * 0.5f, q2 = (p2 + p3) * 0.5f;
            Vector2 r0 = (q0 + q1) * 0.5f, r1 = (q1 + q2) * 0.5f;
            after[a] = q0;
            before[b] = q2;
            anchors.Insert(index, (r0 + r1) * 0.5f);
            before.Insert(index, r0);
            after.Insert(index, r1);
        }
        if (mode == SplineAutoConstructMode.Smooth)
            AutoConstruct();
    }

    /// <summary>Removes the anchor at the index; a path of two anchors refuses (throws).</summary>
    public void RemoveAt(int index)
    {
        CheckIndex(index);
        if (anchors.Count <= 2)
            throw new InvalidOperationException("A spline keeps at least two anchors.");
        anchors.RemoveAt(index);
        before.RemoveAt(index);
        after.RemoveAt(index);
        if (mode == SplineAutoConstructMode.Smooth)
            AutoConstruct();
    }

    /// <summary>
    /// Sets every handle so the curve passes smoothly through the anchors: at an inner anchor both
    /// handles lie on the line parallel to its neighbours' chord, each a third of its own segment long
    /// (so uneven spacing does not overshoot); an end handle points a third of the way to the next
    /// anchor's handle.
    /// </summary>
    public void AutoConstruct()
    {
        var n = anchors.Count;
        for (var i = 1; i < n - 1; i++)
        {
            var chord = anchors[i + 1] - anchors[i - 1];
            var dir = chord.LengthSquared() > 0f ? Vector2.Normalize(chord) : Vector2.Zero;
            before[i] = anchors[i] - dir * (Vector2.Distance(anchors[i], anchors[i - 1]) / 3f);
            after[i] = anchors[i] + dir * (Vector2.Distance(anchors[i + 1], anchors[i]) / 3f);
        }
        if (n == 2)
        {
            after[0] = Vector2.Lerp(anchors[0], anchors[1], 1f / 3f);
            before[1] = Vector2.Lerp(anchors[0], anchors[1], 2f / 3f);
        }
        else
        {
            after[0] = Vector2.Lerp(anchors[0], before[1], 1f / 3f);
            before[n - 1] = Vector2.Lerp(anchors[n - 1], after[n - 2], 1f / 3f);
        }
        before[0] = anchors[0] * 2f - after[0];
        after[n - 1] = anchors[n - 1] * 2f - before[n - 1];
    }

    /// <summary>The point at normalised parameter <paramref name="t"/>, clamped to the ends.</summary>
    public Vector2 GetPoint(float t)
    {
        if (!(t > 0f))
            return anchors[0];
        if (t >= 1f)
            return anchors[^1];
        var segments = anchors.Count - 1;
        var u = t * segments;
        var i = Math.Min((int)u, segments - 1);
        return Segment(i, u - i);
    }

    /// <summary>The direction of travel at <paramref name="t"/> (not normalised), clamped like <see cref="GetPoint"/>.</summary>
    public Vector2 GetTangent(float t)
    {
        var segments = anchors.Count - 1;
        var u = Math.Clamp(t, 0f, 1f) * segments;
        var i = Math.Min((int)u, segments - 1);
        var s = u - i;
        Vector2 p0 = anchors[i], p1 = after[i], p2 = before[i + 1], p3 = anchors[i + 1];
        var r = 1f - s;
        return 3f * r * r * (p1 - p0) + 6f * r * s * (p2 - p1) + 3f * s * s * (p3 - p2);
    }

    private Vector2 Segment(int i, float s)
    {
        Vector2 p0 = anchors[i], p1 = after[i], p2 = before[i + 1], p3 = anchors[i + 1];
        var r = 1f - s;
        return r * r * r * p0 + 3f * r * r * s * p1 + 3f * r * s * s * p2 + s * s * s * p3;
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)anchors.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {anchors.Count} anchors.");
        return index;
    }
}
