using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors are fractions of the parent rectangle; equal
/// anchors pin the element to a point, different ones stretch it. The element's size is the anchored span plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point
/// (the anchors blended by the pivot). A root element's parent rectangle is the whole canvas
/// (<see cref="Engine.CanvasSize"/>, origin bottom-left); an element under an object without a rect sees a
/// rectangle of size zero at that object's origin. The local space of an element has its origin at its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size;

    /// <summary>Raised when the element's size changed (its own settings, its parent's size or the canvas size).</summary>
    public event Action? SizeChanged;

    /// <summary>Lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Recalculate(); } }
    }

    /// <summary>Upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Recalculate(); } }
    }

    /// <summary>The point of the element (fractions of its size from its bottom-left) that its position names and that it scales and turns about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Recalculate(); } }
    }

    /// <summary>The pivot's offset from the anchor point (or the anchors' centre when they differ).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            GameObject.MarkWorldDirty();
        }
    }

    /// <summary>The size beyond the anchors' span: the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } }
    }

    /// <summary>The element's size in its parent's units.</summary>
    public Vector2 Rect => _size;

    /// <summary>The rectangle's width in reference units.</summary>
    public float Width => _size.X;

    /// <summary>The rectangle's height in reference units.</summary>
    public float Height => _size.Y;

    /// <summary>The bottom-left corner of the element in its own local space.</summary>
    public Vector2 LocalMin => -_pivot * _size;

    /// <summary>Pins the element to one anchor point with the given size and position.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 position)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        Recalculate();
    }

    /// <summary>Stretches the element over its parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Recalculate();
    }

    /// <summary>Sets the size directly (adjusting <see cref="SizeDelta"/> for the anchored span).</summary>
    public void SetSize(Vector2 size)
    {
        var (_, parentSize) = ParentRect();
        SizeDelta = size - (parentSize * (_anchorMax - _anchorMin));
    }

    /// <summary>The element's centre in canvas space.</summary>
    public Vector2 WorldCenter => Vector2.Transform(LocalMin + (_size * 0.5f), GameObject.WorldMatrix);

    /// <summary>Maps the unit square [-0.5, 0.5]² onto the element's rectangle in canvas space (what the renderer draws into).</summary>
    public Matrix3x2 RectToWorld(Vector2 size, Vector2 centerOffset)
    {
        var m = Matrix3x2.CreateScale(size);
        m.Translation = LocalMin + (_size * 0.5f) + centerOffset;
        return m * GameObject.WorldMatrix;
    }

    /// <summary>True when the canvas point lies inside the element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(GameObject.WorldMatrix, out var inverse))
            return false;
        var p = Vector2.Transform(canvasPoint, inverse) - LocalMin;
        return p.X >= 0f && p.Y >= 0f && p.X <= _size.X && p.Y <= _size.Y;
    }

    /// <summary>The axis-aligned bounds of the element in canvas space: left, bottom, width, height.</summary>
    public (float Left, float Bottom, float Width, float Height) WorldBounds()
    {
        var world = GameObject.WorldMatrix;
        var min = LocalMin;
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(min + new Vector2(_size.X, 0f), world);
        var c = Vector2.Transform(min + _size, world);
        var d = Vector2.Transform(min + new Vector2(0f, _size.Y), world);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    internal override void OnAttached()
    {
        if (GameObject.RectTransform is not null)
            throw new InvalidOperationException($"'{GameObject.Name}' already has a rect transform.");
        GameObject.RectTransform = this;
        // Children that are already elements now sit in this rectangle instead of a point.
        Recalculate();
    }

    internal Vector2 ComputeLocalPosition()
    {
        var (parentMin, parentSize) = ParentRect();
        return parentMin + (parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot)) + _anchoredPosition;
    }

    internal void SetLocalPosition(Vector2 local)
    {
        var (parentMin, parentSize) = ParentRect();
        AnchoredPosition = local - parentMin - (parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
    }

    /// <summary>Lays the element and its descendants out again, raising <see cref="SizeChanged"/> where the size changed.</summary>
    internal void Recalculate()
    {
        var go = GameObject;
        if (go.IsDestroyed)
            return;
        go.MarkWorldDirty();
        var size = ComputeSize();
        var changed = size != _size;
        _size = size;
        var children = go.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // Children's positions follow this rectangle even when only the pivot moved.
            children[i].MarkWorldDirty();
            children[i].RectTransform?.Recalculate();
        }
        if (!changed || SizeChanged is not { } handlers)
            return;
        try { handlers(); }
        catch (Exception e) { go.Engine.ReportError(this, nameof(SizeChanged), e); }
    }

    private Vector2 ComputeSize()
    {
        var (_, parentSize) = ParentRect();
        return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
    }

    private (Vector2 Min, Vector2 Size) ParentRect()
    {
        var parent = GameObject.Parent;
        if (parent is null)
            return (Vector2.Zero, GameObject.Engine.CanvasSize);
        if (parent.RectTransform is { } rect)
            return (rect.LocalMin, rect._size);
        return (Vector2.Zero, Vector2.Zero);
    }
}
