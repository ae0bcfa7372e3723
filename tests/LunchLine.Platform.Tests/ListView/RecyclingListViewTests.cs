/*
 * Runs the recycling list view inside a headless engine and checks which rows it shows, where they
 * stand and how it reacts to input. List builds a host with one list fed by Rows, loads it and
 * steps a frame, so a test starts from settled cells. The test then scrolls, sends pointer input
 * or reloads, and reads ActiveCellViews. AssertShowsWindow works out the expected rows from the
 * sizes alone, independently of the view. World y grows upward, while scroll offsets grow downward
 * from the top of the content.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Tests.Animation;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests.ListView;

public class RecyclingListViewTests
{
    private const float ViewHeight = 1000f;
    /// <summary>
    /// With the list 600 wide and ViewHeight tall, the window covers x 240 to 840 and y 460 to
    /// 1460.
    /// </summary>
    private static readonly Vector2 ViewCenter = new(540f, 960f);

    private sealed class Row : ListCellView
    {
        public Label Text = null!;
        public int Clicks;

        /// <summary>
        /// Builds the template and also serves as its Factory, so rows made later get the same
        /// children. The click handler captures its own row, which keeps the counts of different
        /// rows apart.
        /// </summary>
        public static Row Build(GameObject parent)
        {
            var go = new GameObject("Row", parent);
            var row = go.AddComponent<Row>();
            go.AddComponent<RectTransform>();
            var text = new GameObject("Text", go);
            row.Text = text.AddComponent<Label>();
            text.RectTransform!.Stretch();
            var button = new GameObject("Button", go);
            button.AddComponent<Image>();
            // The button covers only the middle 200 units of the row's width, so a pointer further
            // out is over the list but not over a button.
            button.RectTransform!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(200f, 40f), Vector2.Zero);
            button.AddComponent<Button>().Clicked += () => row.Clicks++;
            return row;
        }
    }

    private sealed class Rows(int count, Func<int, float> size, Row template) : IListViewDelegate
    {
        /// <summary>
        /// Writable so a test can change the row count; the tests call ReloadData afterwards to
        /// make the view take it up.
        /// </summary>
        public int Count = count;

        public int GetNumberOfCells(RecyclingListView view) => Count;

        public float GetCellViewSize(RecyclingListView view, int dataIndex) => size(dataIndex);

        public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
        {
            // The view returned may have shown another row before, so the text has to be written
            // on every call; otherwise a reused row would keep its old label.
            var row = (Row)view.GetCellView(template);
            row.Text.Text = $"row {dataIndex}";
            return row;
        }
    }

    private static (HeadlessHost Host, RecyclingListView View, Rows Data) List(int count, Func<int, float>? size = null)
    {
        var host = new HeadlessHost();
        RecyclingListView? view = null;
        Rows? rows = null;
        // The callback runs during Load, so view and rows are still null until then.
        host.Engine.Scenes.Register("List", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            var template = Row.Build(canvas);
            template.Factory = Row.Build;
            // The template is only a pattern for new rows. Left active, it would stand on the
            // canvas as an extra row outside the list.
            template.GameObject.SetActive(false);
            var go = new GameObject("List", canvas);
            view = go.AddComponent<RecyclingListView>();
            go.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(600f, ViewHeight), ViewCenter);
            rows = new Rows(count, size ?? (_ => 100f), template);
        });
        host.Load("List");
        // The delegate has to be in place before ReloadData, which needs its row count and sizes.
        view!.Delegate = rows;
        view.ReloadData();
        host.Step();
        return (host, view, rows!);
    }

    /// <summary>The rows in sight are exactly those overlapping the window, each placed at its offset and showing its own data.</summary>
    private static void AssertShowsWindow(RecyclingListView view, Func<int, float> size)
    {
        var top = view.ScrollPosition;
        var cells = view.ActiveCellViews;
        Assert.NotEmpty(cells);
        float offset = 0f;
        var expectedFirst = 0;
        // Skips rows that end at or above the window's top. With rows of 100 and top 250, offsets
        // 0 and 100 are passed and the loop stops at row 2 with offset 200.
        while (offset + size(expectedFirst) <= top)
            offset += size(expectedFirst++);
        Assert.Equal(expectedFirst, cells[0].DataIndex);
        var viewTop = ViewCenter.Y + ViewHeight / 2f;
        for (var i = 0; i < cells.Count; i++)
        {
            var row = (Row)cells[i];
            Assert.Equal(expectedFirst + i, row.DataIndex);
            Assert.Equal($"row {row.DataIndex}", row.Text.Text);
            Assert.True(row.GameObject.ActiveSelf);
            var rowTop = row.GameObject.RectTransform!.WorldBounds();
            // Converts a downward content offset to an upward world y. In the same example row 2
            // has its top edge at 1460 - (200 - 250) = 1510, so its upper half sticks out above
            // the window.
            Assert.Equal(viewTop - (offset - top), rowTop.Bottom + rowTop.Height, 2);
            Assert.True(offset < top + ViewHeight, "a row below the window is shown");
            offset += size(row.DataIndex);
        }
        // The rows must reach the window's bottom edge, with 0.01 allowed for float rounding,
        // unless the list has run out of rows.
        Assert.True(offset >= top + ViewHeight - 0.01f || cells[^1].DataIndex == view.NumberOfCells - 1, "the window is not filled");
    }

    /// <summary>
    /// At 0 the rows 0 to 9 fill the window exactly, and row 10, starting at 1000, is left out; at
    /// 50 it comes in. The largest position is 10,000 × 100 - 1000 = 999000, to which 5e7 is
    /// clamped, and -30 is clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 9)]
    [InlineData(50f, 0, 10)]
    [InlineData(123456.5f, 1234, 1244)]
    [InlineData(999000f, 9990, 9999)]
    [InlineData(5e7f, 9990, 9999)]
    [InlineData(-30f, 0, 9)]
    public void Ten_thousand_rows_show_the_rows_of_the_window(float position, int first, int last)
    {
        var (host, view, _) = List(10_000);
        view.ScrollPosition = position;
        host.Step();
        Assert.Equal(first, view.ActiveCellViews[0].DataIndex);
        Assert.Equal(last, view.ActiveCellViews[^1].DataIndex);
        AssertShowsWindow(view, _ => 100f);
    }

    [Theory]
    [InlineData(37f)]
    [InlineData(-53f)]
    [InlineData(977f)]
    public void Scrolling_through_ten_thousand_rows_reuses_a_bounded_set_of_views(float step)
    {
        Func<int, float> size = i => 80f + (i % 4) * 20f;   // 80..140: 8 to 13 rows in sight
        var (host, view, _) = List(10_000, size);
        // A negative step needs room to move, so that case starts at the end of the list.
        if (step < 0f)
            view.ReloadData(1f);
        // Sizes repeat every four rows with a sum of 440, so the content is 1,100,000 high. Step
        // 977 would travel 1,954,000 and therefore also covers scrolling on against the end.
        for (var i = 0; i < 2000; i++)
        {
            view.ScrollPosition += step;
            // Checking only now and then lets up to 97 position changes pile up before a frame is
            // stepped.
            if (i % 97 == 0)
            {
                host.Step();
                AssertShowsWindow(view, size);
            }
        }
        Assert.InRange(view.CreatedCellViewCount, 1, 15);
        // Views out of use stay children of Content, so its child count must match the number ever
        // created.
        Assert.Equal(view.CreatedCellViewCount, view.Content.Children.Count);
    }

    /// <summary>
    /// One notch moves 120 units, so 3 notches give 360. The other two cases run into the start and
    /// the end of the list.
    /// </summary>
    [Theory]
    [InlineData(3f, 360f)]
    [InlineData(-2f, 0f)]
    [InlineData(1e6f, 999000f)]
    public void The_wheel_over_the_list_scrolls_it(float notches, float expected)
    {
        var (host, view, _) = List(10_000);
        // An x offset of 250 is still inside the list, whose half width is 300, but clear of the
        // row buttons.
        host.Engine.Input.PointerMove(ViewCenter + new Vector2(250f, 0f));
        host.Engine.Input.Wheel(notches);
        host.Step();
        Assert.Equal(expected, view.ScrollPosition);
    }

    [Fact]
    public void The_wheel_elsewhere_leaves_the_list_alone()
    {
        var (host, view, _) = List(10_000);
        host.Engine.Input.PointerMove(new Vector2(10f, 10f));
        host.Engine.Input.Wheel(3f);
        host.Step();
        Assert.Equal(0f, view.ScrollPosition);
    }

    [Fact]
    public void Dragging_moves_the_list_with_the_finger_and_cancels_the_tap()
    {
        var (host, view, _) = List(10_000);
        // Without inertia the list stops where the finger does, so the distance can be compared
        // exactly.
        view.Inertia = false;
        var row = (Row)view.ActiveCellViews[3];
        var start = row.GameObject.RectTransform!.WorldCenter;   // right on the row's button
        host.Drag(start, start + new Vector2(0f, 300f));
        Assert.Equal(300f, view.ScrollPosition, 2);
        Assert.Equal(0, row.Clicks);
        AssertShowsWindow(view, _ => 100f);

        // Dragging down by 1000 from position 300 would go far past the start; the position has to
        // stop at 0.
        host.Drag(start, start - new Vector2(0f, 1000f));
        Assert.Equal(0f, view.ScrollPosition);
    }

    [Fact]
    public void A_released_drag_glides_on_and_comes_to_rest()
    {
        var (host, view, _) = List(10_000);
        var start = ViewCenter;
        host.Drag(start, start + new Vector2(0f, 400f), moves: 4);
        var released = view.ScrollPosition;
        host.Step(10);
        var gliding = view.ScrollPosition;
        Assert.True(gliding > released, "keeps moving after release");
        // 600 frames leave ample time for the glide to end; the ten frames after that prove the
        // position no longer changes.
        host.Step(600);
        var rest = view.ScrollPosition;
        host.Step(10);
        Assert.Equal(rest, view.ScrollPosition);
        AssertShowsWindow(view, _ => 100f);
    }

    [Fact]
    public void Rows_in_sight_still_take_taps()
    {
        var (host, view, _) = List(30);
        view.ScrollPosition = 250f;
        host.Step();
        // At 250 the first cell is row 2, cut by the top edge. Index 1 is row 3, which is fully in
        // sight with its button.
        var row = (Row)view.ActiveCellViews[1];
        Assert.True(host.Tap(row.GameObject.Find("Button")!));
        Assert.Equal(1, row.Clicks);
    }

    [Fact]
    public void Reload_takes_the_new_row_count_and_scroll_factor()
    {
        var (host, view, rows) = List(25, _ => 300f);
        view.ReloadData(1f);
        host.Step();
        // A factor of 1 means the end of the scroll range: 7500 of content less the 1000 in sight
        // is 6500.
        Assert.Equal(25 * 300f - ViewHeight, view.ScrollPosition);
        Assert.Equal(24, view.ActiveCellViews[^1].DataIndex);

        rows.Count = 2;
        view.ReloadData(0.5f);
        host.Step();
        Assert.Equal(0f, view.ScrollPosition);   // two rows fit: nothing to scroll
        Assert.Equal([0, 1], view.ActiveCellViews.Select(c => c.DataIndex));
        // Surplus views are kept but inactive, so only the active children are counted.
        Assert.Equal(2, view.Content.Children.Count(c => c.ActiveSelf));

        rows.Count = 0;
        view.ReloadData();
        // No frame is stepped here: the cells must be gone as soon as ReloadData returns.
        Assert.Empty(view.ActiveCellViews);
    }

    [Fact]
    public void Rows_are_drawn_inside_the_list_clip_only()
    {
        var (host, view, _) = List(10_000);
        // Rows 12 to 22 are in sight, the first and last of them cut by the window's edges, which
        // is where clipping matters.
        view.ScrollPosition = 1234f;
        host.Step();
        var renderer = new DrawRecorder();
        host.Engine.Render(renderer);
        var calls = renderer.Calls;
        var clip = calls.FindIndex(c => c.Kind == "clip");
        var unclip = calls.FindIndex(c => c.Kind == "unclip");
        // Left, bottom, width and height of the window: 540 - 300 = 240 and 960 - 500 = 460.
        Assert.Equal("240,460,600,1000", calls[clip].What);
        var texts = calls.Select((c, i) => (c, i)).Where(p => p.c.Kind == "text").ToList();
        // Rows never overlap, so the order among them does not matter.
        Assert.Equal(view.ActiveCellViews.Select(c => $"row {c.DataIndex}").Order(), texts.Select(t => t.c.What).Order());
        Assert.All(texts, t => Assert.InRange(t.i, clip + 1, unclip - 1));
    }
}
