using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Override only the hooks you need.
/// </summary>
/// <remarks>
/// <para><b>LIFECYCLE</b> (the one place where the engine's order of calls is written down):</para>
/// <list type="number">
/// <item><b>Created</b> (<see cref="OnCreate"/>): once, right after the component is added. Inside a scene
/// builder or an <see cref="Engine.CreateBatch"/> block the call waits until the block ends, so the builder can
/// fill in the component's fields first; the batch's components are then created in the order they were added.
/// Created also runs for components on hidden objects.</item>
/// <item><b>Shown</b> (<see cref="OnShow"/>): right after creation when the object is active in the hierarchy and
/// the component is enabled, and again inside every <see cref="GameObject.SetActive"/> / <see cref="Enabled"/>
/// call that makes it visible. Objects are visited parents first, then children in sibling order.</item>
/// <item><b>Started</b> (<see cref="OnStart"/>): once, at the beginning of the first frame after the component was
/// first shown, before any input or per-frame hook of that frame. A component first shown during a frame starts
/// at the beginning of the next one. A component hidden before that frame starts when it is next shown.</item>
/// <item><b>Per frame</b>: <see cref="Engine.Tick"/> runs, in this order: pending asynchronous scene load;
/// <see cref="OnStart"/> of waiting components; input (pointer, keys, text); <see cref="OnUpdate"/> of every
/// shown, started component; routines (waits for the next frame, seconds and conditions);
/// <see cref="OnLateUpdate"/>; routines waiting for the end of the frame; the store is saved when it changed.
/// Per-frame hooks run in the order the components started. A hidden component is skipped; a started one shown
/// again during a phase is called in that phase if its turn has not come yet, and in every later phase.</item>
/// <item><b>Hidden</b> (<see cref="OnHide"/>): inside the call that hides it (its object or an ancestor
/// deactivated, the component disabled, or the object destroyed while shown). Hiding stops all of the
/// component's routines, as deactivating an object does; they do not resume when it is shown again.</item>
/// <item><b>Destroyed</b> (<see cref="OnDestroy"/>): <see cref="GameObject.Destroy"/> acts at once, not at the
/// end of the frame: the whole subtree is marked destroyed, then every shown component of it is hidden, then
/// every created component gets <see cref="OnDestroy"/> (both passes parents first), then the object leaves its
/// parent and scene. From then on it takes no part in finds, input, frame hooks or drawing, and its routines
/// never resume. A component destroyed before it was created gets no hooks at all.</item>
/// </list>
/// <para>App notices (<see cref="OnAppFocus"/>, <see cref="OnAppPause"/>, <see cref="OnAppQuit"/>) go to every shown
/// component at the moment the host reports them. A hook that throws is logged and the engine carries on.</para>
/// </remarks>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Hooks> s_hooksByType = new();

    private GameObject? _gameObject;
    private bool _enabled = true;

    internal Hooks OverriddenHooks;
    internal bool IsCreatedFlag;
    internal bool IsShownFlag;
    internal bool IsStartedFlag;
    internal bool IsStartQueued;
    internal bool IsDestroyedFlag;
    internal bool InUpdateList;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The engine that runs this component.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>A disabled component is hidden (no frame hooks, no drawing, no input) while its object stays active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshShown();
        }
    }

    /// <summary>True between <see cref="OnShow"/> and <see cref="OnHide"/>: created, enabled, active in the hierarchy and not destroyed.</summary>
    public bool IsShown => IsShownFlag;

    /// <summary>True once the component's object was destroyed.</summary>
    public bool IsDestroyed => IsDestroyedFlag;

    /// <summary>Removes this component from its object (see <see cref="GameObject.RemoveComponent"/>).</summary>
    public void DestroyComponent() => _gameObject?.RemoveComponent(this);

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Once, when the component comes into being (after its builder filled it in).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Each time the component becomes visible: created, enabled and its object active in the hierarchy.</summary>
    protected virtual void OnShow() { }

    /// <summary>Once, at the start of the first frame after the component was first shown.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame while shown, after input.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Every frame while shown, after the updates and the routines.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Each time the component stops being visible (its routines have just been stopped).</summary>
    protected virtual void OnHide() { }

    /// <summary>Once, when its object is destroyed or the component removed (after <see cref="OnHide"/> if it was shown).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The app gained (true) or lost (false) the focus.</summary>
    protected virtual void OnAppFocus(bool focused) { }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>The app is ending.</summary>
    protected virtual void OnAppQuit() { }

    /// <summary>Draws the component; called by <see cref="Engine.Render"/> in hierarchy order. Must not change the hierarchy.</summary>
    protected internal virtual void OnRender(IRenderer renderer) { }

    /// <summary>Called after the object's children were drawn (to end a clip begun in <see cref="OnRender"/>).</summary>
    protected internal virtual void OnRenderAfterChildren(IRenderer renderer) { }

    /// <summary>
    /// Starts a routine. Its first step runs in the routine phase of the next frame. It yields <c>null</c>
    /// (next frame), <see cref="Wait.EndOfFrame"/>, <see cref="Wait.Seconds"/> (scaled time),
    /// <see cref="Wait.Until"/>, another <see cref="IEnumerator"/> (run to its end first) or a <see cref="Routine"/>.
    /// It stops when the component is hidden or destroyed. On a hidden component it does not start.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, in <paramref name="ended"/> when that is an
    /// ended routine of this component (not the one whose step is running), so that a wait started again and again
    /// (one per tap) allocates nothing; otherwise in a new one. Whoever still holds <paramref name="ended"/> then
    /// holds the new run. One that ended in this frame keeps its place in the order of routines.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? ended)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Routines.Start(this, routine, ended);
    }

    /// <summary>Stops one routine of this component; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (_gameObject is not null)
            Engine.Routines.StopAll(this);
    }

    /// <summary>Called once when added to an object, before creation; used to add required companions.</summary>
    internal virtual void OnAttached() { }

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
        OverriddenHooks = s_hooksByType.GetOrAdd(GetType(), FindOverriddenHooks);
    }

    internal void Create()
    {
        if (IsCreatedFlag || IsDestroyedFlag)
            return;
        IsCreatedFlag = true;
        try { OnCreate(); }
        catch (Exception e) { Engine.ReportError(this, nameof(OnCreate), e); }
        RefreshShown();
    }

    /// <summary>Brings the shown state in line with the object's state, calling show or hide when it changes.</summary>
    internal void RefreshShown()
    {
        if (_gameObject is null)
            return;
        var should = IsCreatedFlag && !IsDestroyedFlag && _enabled && _gameObject.ActiveInHierarchy;
        if (should == IsShownFlag)
            return;
        IsShownFlag = should;
        var engine = _gameObject.Engine;
        if (should)
        {
            if (!IsStartedFlag)
                engine.QueueStart(this);
            try { OnShow(); }
            catch (Exception e) { engine.ReportError(this, nameof(OnShow), e); }
        }
        else
        {
            engine.Routines.StopAll(this);
            try { OnHide(); }
            catch (Exception e) { engine.ReportError(this, nameof(OnHide), e); }
        }
    }

    internal void Destroy()
    {
        if (!IsCreatedFlag)
            return;
        IsCreatedFlag = false;
        try { OnDestroy(); }
        catch (Exception e) { Engine.ReportError(this, nameof(OnDestroy), e); }
    }

    internal void Call(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start: OnStart(); break;
                case Hook.Update: OnUpdate(); break;
                case Hook.LateUpdate: OnLateUpdate(); break;
                case Hook.Quit: OnAppQuit(); break;
            }
        }
        catch (Exception e)
        {
            Engine.ReportError(this, hook.ToString(), e);
        }
    }

    internal void CallFocus(bool focused)
    {
        try { OnAppFocus(focused); }
        catch (Exception e) { Engine.ReportError(this, nameof(OnAppFocus), e); }
    }

    internal void CallPause(bool paused)
    {
        try { OnAppPause(paused); }
        catch (Exception e) { Engine.ReportError(this, nameof(OnAppPause), e); }
    }

    private static Hooks FindOverriddenHooks(Type type)
    {
        var hooks = Hooks.None;
        if (IsOverridden(type, nameof(OnUpdate))) hooks |= Hooks.Update;
        if (IsOverridden(type, nameof(OnLateUpdate))) hooks |= Hooks.LateUpdate;
        if (IsOverridden(type, nameof(OnRender))) hooks |= Hooks.Render;
        if (IsOverridden(type, nameof(OnRenderAfterChildren))) hooks |= Hooks.RenderAfterChildren;
        return hooks;
    }

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    /// <inheritdoc/>
    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Path} ({GetType().Name})";

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        Render = 4,
        RenderAfterChildren = 8,
    }

    internal enum Hook { Start, Update, LateUpdate, Quit }
}
