using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Platform.Splines;

/// <summary>
/// A smooth curve through anchor points, on a scene object. Anchor positions and points are in the
/// object's local space; the world variants go through the object's transform. The normalised
/// parameter runs from the first anchor (t ≤ 0) to the last (t ≥ 1).
/// </summary>
public sealed class BezierSpline : Component
{
    private readonly BezierPath path = new();

    /// <summary>Number of anchors (at least two).</summary>
    public int Count => path.Count;

    /// <summary><see cref="SplineAutoConstructMode.Smooth"/> (the default) rebuilds the handles after every change.</summary>
    public SplineAutoConstructMode AutoConstructMode
    {
        get => path.AutoConstructMode;
        set => path.AutoConstructMode = value;
    }

    /// <summary>The curve itself, for handle-level editing.</summary>
    public BezierPath Path => path;

    /// <summary>Back to two anchors, (0, 0) and (100, 0) in local space.</summary>
    public void Reset() => path.Reset();

    /// <summary>Inserts an anchor that becomes number <paramref name="index"/> (0..Count), in the middle of its segment or one segment beyond an end.</summary>
    public void InsertNewPointAt(int index) => path.InsertAt(index);

    /// <summary>Removes the anchor at the index; a spline of two anchors refuses (throws).</summary>
    public void RemovePointAt(int index) => path.RemoveAt(index);

    /// <summary>The anchor at the index, in the object's local space.</summary>
    public Vector2 GetPointPosition(int index) => path.GetAnchor(index);

    /// <summary>Moves the anchor at the index, in the object's local space.</summary>
    public void SetPointPosition(int index, Vector2 localPosition) => path.SetAnchor(index, localPosition);

    /// <summary>The anchor at the index, on the canvas.</summary>
    public Vector2 GetPointWorldPosition(int index) => Vector2.Transform(path.GetAnchor(index), GameObject.WorldMatrix);

    /// <summary>Moves the anchor at the index to a canvas position.</summary>
    public void SetPointWorldPosition(int index, Vector2 worldPosition) => path.SetAnchor(index, ToLocal(worldPosition));

    /// <summary>Rebuilds the handles so the curve runs smoothly through every anchor.</summary>
    public void AutoConstructSpline() => path.AutoConstruct();

    /// <summary>The local point at <paramref name="t"/>; the first anchor at or below 0, the last at or above 1.</summary>
    public Vector2 GetPoint(float t) => path.GetPoint(t);

    /// <summary>The world point at <paramref name="t"/>, clamped like <see cref="GetPoint"/>.</summary>
    public Vector2 GetWorldPoint(float t) => Vector2.Transform(path.GetPoint(t), GameObject.WorldMatrix);

    private Vector2 ToLocal(Vector2 world) =>
        Matrix3x2.Invert(GameObject.WorldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : world;
}
