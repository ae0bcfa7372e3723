using System.Buffers;
using System.Numerics;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Core;

/// <summary>
/// A node of a scene: a name, an active flag, an ordered list of children (index 0 is drawn first, behind its
/// siblings), a 2D transform and components. World space is y-up, in reference-canvas units.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private readonly List<GameObject> _children = [];
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private GameObject? _parent;
    private Scene _scene;

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, or as a root of the active scene of the engine that is
    /// running (or was created last on this thread) when no parent is given.
    /// </summary>
    public GameObject(string name, GameObject? parent = null)
    {
        Name = name ?? string.Empty;
        if (parent is not null)
        {
            if (parent.IsDestroyed)
                throw new InvalidOperationException($"Cannot create '{name}' under the destroyed object '{parent.Name}'.");
            Engine = parent.Engine;
            _scene = parent._scene;
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Engine = Engine.Ambient ?? throw new InvalidOperationException("No engine is running on this thread; pass a parent or a Scene.");
            _scene = Engine.Scenes.ActiveScene;
            _scene.AddRoot(this);
        }
    }

    /// <summary>Creates a root object of <paramref name="scene"/>.</summary>
    public GameObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name ?? string.Empty;
        Engine = scene.Engine;
        _scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>The name used in paths and logs.</summary>
    public string Name { get; set; }

    /// <summary>The engine the object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The scene that owns this object (for a child: its root's scene).</summary>
    public Scene Scene => _scene;

    /// <summary>True once destroyed; a destroyed object is gone from its scene.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag (its parents may still hide it).</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (and it is not destroyed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o._parent)
            {
                if (!o._activeSelf || o.IsDestroyed)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The parent, or null for a root object.</summary>
    public GameObject? Parent => _parent;

    /// <summary>Children in drawing order: the first is drawn first, behind the others.</summary>
    public IReadOnlyList<GameObject> Children => _children;

    /// <summary>How many children the object has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at that sibling position.</summary>
    public GameObject GetChild(int index) => _children[index];

    /// <summary>The components in the order added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The rect transform, when the object has one (every UI element does).</summary>
    public RectTransform? RectTransform { get; internal set; }

    /// <summary>Slash-separated names from the root ("Canvas/Buttons/Side0").</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    /// <summary>Position of the pivot relative to the parent. On a UI element this moves its anchored position.</summary>
    public Vector2 LocalPosition
    {
        get => RectTransform is { } rect ? rect.ComputeLocalPosition() : _localPosition;
        set
        {
            if (RectTransform is { } rect)
            {
                rect.SetLocalPosition(value);
                return;
            }
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
                return;
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Maps this object's local space to canvas space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix;
                _world = _parent is null ? local : local * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>The pivot's position in canvas space.</summary>
    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Matrix3x2.Invert(_parent.WorldMatrix, out var inverse) ? Vector2.Transform(value, inverse) : value;
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector2 WorldScale => _parent is null ? _localScale : _localScale * _parent.WorldScale;

    internal Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(_localScale);
            if (_localRotation != 0f)
                m *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
            m.Translation += LocalPosition;
            return m;
        }
    }

    /// <summary>Shows or hides the object and its subtree; show and hide hooks run inside this call.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshShownTree();
    }

    /// <summary>Moves the object under another parent (or to the root of its scene), keeping its local transform.</summary>
    public void SetParent(GameObject? parent)
    {
        if (IsDestroyed || parent == _parent)
            return;
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.Engine != Engine)
                throw new InvalidOperationException($"Cannot move '{Name}' under '{parent.Name}'.");
            for (var p = parent; p is not null; p = p._parent)
            {
                if (p == this)
                    throw new InvalidOperationException($"Cannot move '{Name}' under its own descendant '{parent.Name}'.");
            }
        }
        if (_parent is null)
            _scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            _scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetSceneTree(parent._scene);
        }
        ForceWorldDirty();
        RectTransform?.Recalculate();
        RefreshShownTree();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that hanging them under this object later (a carried
    /// plate under a hand) allocates nothing.
    /// </summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>Moves the object first among its siblings, so it is drawn behind them.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object last among its siblings, so it is drawn over them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The position among the siblings (0 is drawn first, behind the others).</summary>
    public int GetSiblingIndex() => _parent is null ? _scene.IndexOfRoot(this) : _parent._children.IndexOf(this);

    /// <summary>Moves the object to that position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (IsDestroyed)
            return;
        if (_parent is null)
        {
            _scene.MoveRoot(this, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Adds a component. Its creation hook runs now, or at the end of the current builder or batch.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and lets <paramref name="configure"/> fill it in before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        using (Engine.CreateBatch())
        {
            var c = AddComponent(new T());
            configure(c);
            return c;
        }
    }

    private T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to the destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        Engine.Register(component);
        return component;
    }

    /// <summary>
    /// Removes one component at once: hidden if shown, then destroyed, then taken off the object. The rect
    /// transform of an element that carries graphics cannot be removed this way.
    /// </summary>
    public void RemoveComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyedFlag || !_components.Contains(component))
            return;
        if (component is RectTransform)
            throw new InvalidOperationException($"The rect transform of '{Name}' cannot be removed; destroy the object instead.");
        component.IsDestroyedFlag = true;
        component.RefreshShown();
        component.Destroy();
        _components.Remove(component);
        Engine.NoteDestroyed();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyedFlag)
                return t;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyedFlag)
                results.Add(t);
        }
    }

    /// <summary>The first component of this type on this object or a descendant (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
        {
            if ((includeHidden || child._activeSelf) && child.GetComponentInChildren<T>(includeHidden) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>All components of this type on this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var results = new List<T>();
        if (includeHidden || ActiveInHierarchy)
            CollectInChildren(results, includeHidden);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeHidden) where T : class
    {
        if (!includeHidden && !_activeSelf)
            return;
        GetComponents(results);
        foreach (var child in _children)
            child.CollectInChildren(results, includeHidden);
    }

    /// <summary>A descendant by slash-separated child names ("Buttons/Side0"), hidden ones included; null when absent.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object and its subtree at once (see the lifecycle notes on <see cref="Component"/>).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        MarkDestroyed();
        HideTree();
        DestroyTree();
        if (_parent is null)
            _scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);
        Engine.NoteDestroyed();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components)
            c.IsDestroyedFlag = true;
        foreach (var child in _children)
            child.MarkDestroyed();
    }

    private void HideTree()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].RefreshShown();
        ForEachChild(static c => c.HideTree());
    }

    private void DestroyTree()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].Destroy();
        ForEachChild(static c => c.DestroyTree());
    }

    internal void RefreshShownTree()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].RefreshShown();
        ForEachChild(static c => c.RefreshShownTree());
    }

    /// <summary>
    /// Visits the children as they were when the visit began (hooks may move or destroy siblings meanwhile),
    /// skipping those that left this object; a pooled copy keeps showing and hiding free of allocations.
    /// </summary>
    private void ForEachChild(Action<GameObject> visit)
    {
        var count = _children.Count;
        if (count == 0)
            return;
        var copy = ArrayPool<GameObject>.Shared.Rent(count);
        try
        {
            _children.CopyTo(copy);
            for (var i = 0; i < count; i++)
            {
                if (copy[i]._parent == this)
                    visit(copy[i]);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<GameObject>.Shared.Return(copy);
        }
    }

    internal void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        ForceWorldDirty();
    }

    private void ForceWorldDirty()
    {
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    internal void SetSceneTree(Scene scene)
    {
        _scene = scene;
        foreach (var child in _children)
            child.SetSceneTree(scene);
    }

    internal List<GameObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <inheritdoc/>
    public override string ToString() => Path;
}
