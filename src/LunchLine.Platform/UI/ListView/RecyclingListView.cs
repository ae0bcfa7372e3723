using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>
/// A vertical scrolling list that keeps row views only for the rows in sight and reuses them as the
/// list scrolls, so a list of any length costs about (visible rows + 2) views. Scrolls by dragging
/// (with a little glide after release) and by the mouse wheel; clips its rows to its own rectangle.
/// Scroll position 0 shows the first row at the top.
/// </summary>
public sealed class RecyclingListView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Per second, the share of glide speed kept after release.
    private const float DecelerationRate = 0.135f;
    private const float StopSpeed = 1f;

    private readonly ListLayout layout = new();
    private readonly List<ListCellView> active = [];
    private readonly Dictionary<ListCellView, Stack<ListCellView>> pools = [];
    private GameObject? content;
    private IListViewDelegate? listDelegate;
    private float scrollPosition;
    private float velocity;
    private bool dragging;
    private bool loaded;

    /// <summary>Where the rows come from; set it, then call <see cref="ReloadData"/>.</summary>
    public IListViewDelegate? Delegate
    {
        get => listDelegate;
        set => listDelegate = value;
    }

    /// <summary>Reference units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Whether releasing a drag lets the list glide on.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The object holding the rows; it moves up as the list scrolls down.</summary>
    public GameObject Content => content ??= MakeContent();

    /// <summary>Distance from the top of the first row to the top of the view, 0..<see cref="ScrollSize"/>.</summary>
    public float ScrollPosition
    {
        get => scrollPosition;
        set
        {
            var clamped = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, ScrollSize);
            if (clamped == scrollPosition && loaded)
                return;
            scrollPosition = clamped;
            ApplyScroll();
            ScrollPositionChanged?.Invoke(scrollPosition);
        }
    }

    /// <summary>The height of the visible window.</summary>
    public float ScrollRectSize => GameObject.RectTransform!.Height;

    /// <summary>The furthest the list scrolls: all rows' height minus the window (never below 0).</summary>
    public float ScrollSize => MathF.Max(0f, layout.ContentSize - ScrollRectSize);

    /// <summary>All rows' height together.</summary>
    public float ContentSize => layout.ContentSize;

    /// <summary>How many rows the delegate gave at the last <see cref="ReloadData"/>.</summary>
    public int NumberOfCells => layout.Count;

    /// <summary>The rows in sight, top to bottom.</summary>
    public IReadOnlyList<ListCellView> ActiveCellViews => active;

    /// <summary>Every row view made so far (in sight or pooled): what the list costs.</summary>
    public int CreatedCellViewCount { get; private set; }

    /// <summary>Raised with the new <see cref="ScrollPosition"/> whenever it changes.</summary>
    public event Action<float>? ScrollPositionChanged;

    /// <summary>
    /// A row view made from <paramref name="template"/>: a pooled one when there is one, else a new one
    /// built by the template's <see cref="ListCellView.Factory"/>. For the delegate to call.
    /// </summary>
    public ListCellView GetCellView(ListCellView template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pools.TryGetValue(template, out var pool) && pool.Count > 0)
            return pool.Pop();
        var factory = template.Factory ?? throw new InvalidOperationException(
            $"The row template '{template.GameObject.Name}' has no Factory; set one that builds a row like it.");
        var cell = factory(Content);
        if (cell.GameObject.Parent != Content)
            cell.GameObject.SetParent(Content);
        cell.Template = template;
        CreatedCellViewCount++;
        return cell;
    }

    /// <summary>
    /// Asks the delegate for the rows again and scrolls to <paramref name="scrollPositionFactor"/>
    /// of the way down (0 = top, 1 = bottom). Every row view goes back to its pool first.
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        for (var i = active.Count - 1; i >= 0; i--)
            Recycle(active[i]);
        active.Clear();
        var d = listDelegate;
        if (d is null)
            layout.Build(0, static _ => 0f);
        else
            layout.Build(d.GetNumberOfCells(this), i => d.GetCellViewSize(this, i));
        velocity = 0f;
        loaded = true;
        var factor = Math.Clamp(float.IsFinite(scrollPositionFactor) ? scrollPositionFactor : 0f, 0f, 1f);
        scrollPosition = factor * ScrollSize;
        UpdateContentSize();
        ApplyScroll();
        ScrollPositionChanged?.Invoke(scrollPosition);
    }

    /// <summary>Scrolls so the row of <paramref name="dataIndex"/> is at the top (as far as the list allows).</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        if (layout.Count == 0)
            return;
        ScrollPosition = layout.Offset(Math.Clamp(dataIndex, 0, layout.Count - 1));
    }

    /// <summary>Calls <see cref="ListCellView.RefreshCellView"/> on every row in sight.</summary>
    public void RefreshActiveCellViews()
    {
        for (var i = 0; i < active.Count; i++)
            active[i].RefreshCellView();
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0f;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        // Content follows the finger: moving up scrolls further down the list.
        ScrollPosition += e.Delta.Y;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0f)
            velocity = velocity * 0.5f + e.Delta.Y / dt * 0.5f;
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (!Inertia)
            velocity = 0f;
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e)
    {
        velocity = 0f;
        ScrollPosition += e.ScrollDelta * WheelStep;
    }

    internal override void OnAttached()
    {
        if (GameObject.RectTransform is null)
            GameObject.AddComponent<RectTransform>();
        if (GameObject.GetComponent<RectMask>() is null)
            GameObject.AddComponent<RectMask>();
        // An invisible surface so drags and the wheel work between and below the rows too.
        if (GameObject.GetComponent<Graphic>() is null)
            GameObject.AddComponent<Image>().Color = Color.Clear;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _ = Content;
        GameObject.RectTransform!.SizeChanged += OnViewportSizeChanged;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (GameObject.RectTransform is { } rect)
            rect.SizeChanged -= OnViewportSizeChanged;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (dragging || velocity == 0f)
            return;
        var dt = Engine.Time.UnscaledDeltaTime;
        var before = scrollPosition;
        ScrollPosition = scrollPosition + velocity * dt;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < StopSpeed || scrollPosition == before)
            velocity = 0f;
    }

    private void OnViewportSizeChanged()
    {
        if (!loaded)
            return;
        scrollPosition = Math.Clamp(scrollPosition, 0f, ScrollSize);
        ApplyScroll();
    }

    private GameObject MakeContent()
    {
        var go = new GameObject("Content", GameObject);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return go;
    }

    private void UpdateContentSize() => Content.RectTransform!.SizeDelta = new Vector2(0f, layout.ContentSize);

    private void ApplyScroll()
    {
        Content.RectTransform!.AnchoredPosition = new Vector2(0f, scrollPosition);
        var (first, last) = layout.Visible(scrollPosition, ScrollRectSize);
        while (active.Count > 0 && (active[0].DataIndex < first || active[0].DataIndex > last))
        {
            Recycle(active[0]);
            active.RemoveAt(0);
        }
        while (active.Count > 0 && (active[^1].DataIndex > last || active[^1].DataIndex < first))
        {
            Recycle(active[^1]);
            active.RemoveAt(active.Count - 1);
        }
        if (last < first || listDelegate is null)
            return;
        if (active.Count == 0)
        {
            for (var i = first; i <= last; i++)
                active.Add(Place(i));
            return;
        }
        for (var i = active[0].DataIndex - 1; i >= first; i--)
            active.Insert(0, Place(i));
        for (var i = active[^1].DataIndex + 1; i <= last; i++)
            active.Add(Place(i));
    }

    private ListCellView Place(int dataIndex)
    {
        var cell = listDelegate!.GetCellView(this, dataIndex, dataIndex)
            ?? throw new InvalidOperationException($"The list delegate gave no row for index {dataIndex}.");
        cell.DataIndex = dataIndex;
        cell.CellIndex = dataIndex;
        var go = cell.GameObject;
        if (go.Parent != Content)
            go.SetParent(Content);
        var rect = go.RectTransform ?? go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, layout.Size(dataIndex));
        rect.AnchoredPosition = new Vector2(0f, -layout.Offset(dataIndex));
        go.SetActive(true);
        return cell;
    }

    private void Recycle(ListCellView cell)
    {
        cell.GameObject.SetActive(false);
        cell.DataIndex = -1;
        cell.CellIndex = -1;
        var template = cell.Template ?? cell;
        if (!pools.TryGetValue(template, out var pool))
            pools[template] = pool = new Stack<ListCellView>();
        pool.Push(cell);
    }
}
