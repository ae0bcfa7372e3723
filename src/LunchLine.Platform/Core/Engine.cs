using System.Numerics;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Core;

/// <summary>
/// Owns the scenes, the frame loop, input, drawing order and the canvas size. One instance per app or test;
/// everything runs on the thread that calls <see cref="Tick"/>. The order of calls is described on <see cref="Component"/>.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? s_running;
    [ThreadStatic] private static WeakReference<Engine>? s_lastCreated;

    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<GameObject> _renderRoots = [];
    private readonly ILogger _log;
    private readonly PointerDispatcher _pointer;
    private int _batchDepth;
    private bool _rootsDirty = true;
    private bool _anyDestroyed;
    private Vector2 _scalerReference = CanvasScaling.DefaultReference;
    private float _scalerMatch;

    /// <summary>An engine over the services in <paramref name="options"/>, with an empty active scene.</summary>
    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Services = options;
        _log = Log("Engine");
        Time = new EngineTime();
        Input = new EngineInput();
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        _pointer = new PointerDispatcher(this);
        ScreenSize = new Vector2(Math.Max(1, options.InitialScreenWidth), Math.Max(1, options.InitialScreenHeight));
        CanvasSize = CanvasScaling.CanvasSize(ScreenSize, _scalerReference, _scalerMatch);
        s_lastCreated = new WeakReference<Engine>(this);
    }

    /// <summary>The values the engine was made with: store, audio, app services, resources, random source, logs.</summary>
    public EngineOptions Services { get; }

    /// <summary>Frame time, time scale and frame count.</summary>
    public EngineTime Time { get; }

    /// <summary>Where hosts report input and game code asks about keys.</summary>
    public EngineInput Input { get; }

    /// <summary>Scene registration, loading and the kept-alive objects.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The screen in pixels, as the host last reported it.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The screen in reference-canvas units: what a root canvas covers after the canvas scaler's match.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float PixelsPerUnit => ScreenSize.X / CanvasSize.X;

    /// <summary>Turns a window position (pixels, y down from the top-left) into a canvas position (y up from the bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => new(pixels.X / PixelsPerUnit, (ScreenSize.Y - pixels.Y) / PixelsPerUnit);

    /// <summary>Raised after <see cref="CanvasSize"/> changed and every rect transform was laid out again.</summary>
    public event Action? CanvasSizeChanged;

    /// <summary>Raised for every exception thrown by a hook, routine or handler (after it was logged).</summary>
    public event Action<Exception>? ErrorReported;

    /// <summary>Raised once at the end of <see cref="Quit"/>, after the quit notices and the store save.</summary>
    public event Action? Quitted;

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>The focused text input field, if any.</summary>
    public InputField? FocusedInputField => _pointer.FocusedField;

    internal RoutineRunner Routines { get; }

    /// <summary>Gives the text focus to a field (or takes it away with null); the old field's edit ends.</summary>
    public void SetTextFocus(InputField? field) => _pointer.SetFocus(field);

    /// <summary>The topmost graphic that would catch a tap at a canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint) => _pointer.Raycast(canvasPoint);

    /// <summary>The engine whose call is running on this thread, else the one created last on it.</summary>
    internal static Engine? Ambient => s_running ?? (s_lastCreated is not null && s_lastCreated.TryGetTarget(out var e) ? e : null);

    /// <summary>A logger of the engine's log factory.</summary>
    public ILogger Log(string category) => Services.Logs.CreateLogger(category);

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds (cut to <see cref="EngineOptions.MaxDeltaTime"/>): pending
    /// asynchronous load, starts, input, updates, routines, late updates, end-of-frame routines, store save.
    /// </summary>
    public void Tick(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
            dt = 0f;
        dt = Math.Min(dt, Services.MaxDeltaTime);
        var previous = s_running;
        s_running = this;
        try
        {
            Time.Advance(dt);
            var frame = Time.FrameCount;
            Scenes.RunPendingLoads();
            RunStarts();
            Input.BeginFrame();
            _pointer.HandleQueuedInput();
            RunHook(_updaters, Component.Hook.Update);
            Routines.RunFramePhase(Time.DeltaTime, Time.UnscaledDeltaTime, frame);
            RunHook(_lateUpdaters, Component.Hook.LateUpdate);
            Routines.RunEndOfFramePhase(frame);
            SaveStore();
            if (_anyDestroyed)
                Compact();
        }
        finally
        {
            s_running = previous;
        }
    }

    /// <summary>
    /// Draws the active scene and the kept-alive objects: root canvases by <see cref="Canvas.SortOrder"/>, then
    /// in scene order (active scene first), each subtree depth first, children in sibling order. Allocation-free
    /// once the set of root objects stops changing.
    /// </summary>
    public void Render(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var roots = RenderRoots;
        for (var i = 0; i < roots.Count; i++)
            RenderObject(roots[i], renderer);
    }

    /// <summary>Reports the screen size in pixels; the canvas size follows through the canvas scaler.</summary>
    public void SetScreenSize(int widthPx, int heightPx)
    {
        ScreenSize = new Vector2(Math.Max(1, widthPx), Math.Max(1, heightPx));
        UpdateCanvasSize();
    }

    /// <summary>The app gained or lost the focus: every shown component gets <c>OnAppFocus</c> now.</summary>
    public void SetFocus(bool focused)
    {
        if (Services.App is AppServices app)
            app.IsFocused = focused;
        if (!focused)
            Input.ReleaseAll();
        ForEachShown(c => c.CallFocus(focused));
    }

    /// <summary>The app was paused or resumed: every shown component gets <c>OnAppPause</c> now; pausing saves the store.</summary>
    public void SetPaused(bool paused)
    {
        ForEachShown(c => c.CallPause(paused));
        if (paused)
            SaveStore();
    }

    /// <summary>The app is ending: every shown component gets <c>OnAppQuit</c>, then the store is saved. Runs once.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        ForEachShown(c => c.Call(Component.Hook.Quit));
        SaveStore();
        Quitted?.Invoke();
    }

    /// <summary>
    /// Defers the creation hooks of components added until the returned scope is disposed, so that code building
    /// objects can fill in their fields first. Scene builders run inside such a scope.
    /// </summary>
    public CreationBatch CreateBatch()
    {
        _batchDepth++;
        return new CreationBatch(this);
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        var previous = EnterAmbient();
        try
        {
            // Components added by these creation hooks are created at once (the batch is closed).
            var pending = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            foreach (var c in pending)
                c.Create();
        }
        finally
        {
            s_running = previous;
        }
    }

    /// <summary>Makes this engine the one parentless objects join while game code it calls runs; returns the previous one.</summary>
    internal Engine? EnterAmbient()
    {
        var previous = s_running;
        s_running = this;
        return previous;
    }

    internal static void LeaveAmbient(Engine? previous) => s_running = previous;

    internal void Register(Component component)
    {
        _all.Add(component);
        // Room in the per-frame lists is made with the component, not when it first starts: an object made
        // ahead and shown mid-game (a kept pupil joining the queue) then starts without growing them.
        if ((component.OverriddenHooks & Component.Hooks.Update) != 0)
            _updaters.EnsureCapacity(_all.Count);
        if ((component.OverriddenHooks & Component.Hooks.LateUpdate) != 0)
            _lateUpdaters.EnsureCapacity(_all.Count);
        if (_batchDepth > 0)
        {
            _pendingCreate.Add(component);
            return;
        }
        var previous = EnterAmbient();
        try { component.Create(); }
        finally { s_running = previous; }
    }

    internal void QueueStart(Component component)
    {
        if (component.IsStartQueued)
            return;
        component.IsStartQueued = true;
        _startQueue.Add(component);
    }

    internal void NoteRootsChanged() => _rootsDirty = true;

    internal void NoteDestroyed() => _anyDestroyed = true;

    internal void ApplyScaler(Vector2 reference, float match)
    {
        _scalerReference = reference;
        _scalerMatch = match;
        UpdateCanvasSize();
    }

    internal void ReportError(Component? component, string where, Exception e)
    {
        _log.LogError(e, "{Where} failed in {Component}", where, component?.ToString() ?? "the engine");
        ErrorReported?.Invoke(e);
    }

    internal List<GameObject> RenderRoots
    {
        get
        {
            if (_rootsDirty)
                RebuildRenderRoots();
            return _renderRoots;
        }
    }

    private void RunStarts()
    {
        var count = _startQueue.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.IsStartQueued = false;
            if (c.IsDestroyedFlag || !c.IsShownFlag || c.IsStartedFlag)
                continue;
            c.IsStartedFlag = true;
            if (!c.InUpdateList)
            {
                c.InUpdateList = true;
                if ((c.OverriddenHooks & Component.Hooks.Update) != 0)
                    _updaters.Add(c);
                if ((c.OverriddenHooks & Component.Hooks.LateUpdate) != 0)
                    _lateUpdaters.Add(c);
            }
            c.Call(Component.Hook.Start);
        }
        _startQueue.RemoveRange(0, count);
    }

    private static void RunHook(List<Component> list, Component.Hook hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsShownFlag)
                c.Call(hook);
        }
    }

    private void ForEachShown(Action<Component> action)
    {
        var previous = s_running;
        s_running = this;
        try
        {
            var count = _all.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _all[i];
                if (c.IsShownFlag)
                    action(c);
            }
        }
        finally
        {
            s_running = previous;
        }
    }

    private void SaveStore()
    {
        try { Services.Store.Save(); }
        catch (Exception e) { _log.LogError(e, "Saving the key/value store failed"); }
    }

    private void Compact()
    {
        _anyDestroyed = false;
        _all.RemoveAll(static c => c.IsDestroyedFlag);
        _updaters.RemoveAll(static c => c.IsDestroyedFlag);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyedFlag);
    }

    private void UpdateCanvasSize()
    {
        var size = CanvasScaling.CanvasSize(ScreenSize, _scalerReference, _scalerMatch);
        if (size == CanvasSize)
            return;
        CanvasSize = size;
        foreach (var root in RenderRoots.ToArray())
            root.RectTransform?.Recalculate();
        try { CanvasSizeChanged?.Invoke(); }
        catch (Exception e) { ReportError(null, nameof(CanvasSizeChanged), e); }
    }

    private void RebuildRenderRoots()
    {
        _rootsDirty = false;
        _renderRoots.Clear();
        _renderRoots.AddRange(Scenes.ActiveScene.RootList);
        _renderRoots.AddRange(Scenes.KeptScene.RootList);
        // Stable insertion sort by canvas order: equal orders keep scene order.
        for (var i = 1; i < _renderRoots.Count; i++)
        {
            var item = _renderRoots[i];
            var key = SortKey(item);
            var j = i - 1;
            while (j >= 0 && SortKey(_renderRoots[j]) > key)
            {
                _renderRoots[j + 1] = _renderRoots[j];
                j--;
            }
            _renderRoots[j + 1] = item;
        }
    }

    private static int SortKey(GameObject root) => root.GetComponent<Canvas>()?.SortOrder ?? 0;

    private void RenderObject(GameObject go, IRenderer renderer)
    {
        if (!go.ActiveSelf)
            return;
        var components = go.ComponentList;
        var afterChildren = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsShownFlag)
                continue;
            if ((c.OverriddenHooks & Component.Hooks.Render) != 0)
            {
                try { c.OnRender(renderer); }
                catch (Exception e) { ReportError(c, nameof(c.OnRender), e); }
            }
            afterChildren |= (c.OverriddenHooks & Component.Hooks.RenderAfterChildren) != 0;
        }
        var children = go.ChildList;
        for (var i = 0; i < children.Count; i++)
            RenderObject(children[i], renderer);
        if (!afterChildren)
            return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsShownFlag && (c.OverriddenHooks & Component.Hooks.RenderAfterChildren) != 0)
            {
                try { c.OnRenderAfterChildren(renderer); }
                catch (Exception e) { ReportError(c, nameof(c.OnRenderAfterChildren), e); }
            }
        }
    }
}

/// <summary>The scope returned by <see cref="Engine.CreateBatch"/>; disposing it runs the deferred creation hooks.</summary>
public readonly struct CreationBatch : IDisposable
{
    private readonly Engine? _engine;

    internal CreationBatch(Engine engine) => _engine = engine;

    /// <summary>Ends the batch: the deferred creation and show hooks run now.</summary>
    public void Dispose() => _engine?.EndBatch();
}
