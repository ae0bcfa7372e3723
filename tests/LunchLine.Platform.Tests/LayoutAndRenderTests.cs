/*
 * Checks where elements end up on the canvas, in what order they are drawn, and that steady frames
 * allocate no memory. The tests build objects in a headless host, then read the rectangles back or
 * render into a RecordingRenderer, whose list of calls shows order, transforms and clipping. The
 * allocation tests follow a fixed order: build the scene, run it once to get first-use work out of
 * the way, then compare the thread's allocated bytes before and after many repeats. The default
 * canvas is 1080 by 1920 units with its origin at the lower left, and the expected numbers rest on
 * that.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests;

public class LayoutAndRenderTests
{
    /// <summary>
    /// The red byte serves as a tag: the recording renderer names a rectangle after it, so Red(3)
    /// appears as rect3 in an expected draw order. Elements that a test must tell apart need
    /// different values.
    /// </summary>
    private static Color Red(int r) => new(r / 255f, 0, 0);

    /// <summary>
    /// Adding the Image also gives the object its RectTransform, which callers use straight away.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, int red)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().Color = Red(red);
        return go;
    }

    /// <summary>
    /// On each axis the size is the anchor span times the parent's size, plus sizeDelta. The pivot
    /// point lies at the pivot's share of that span, plus anchoredPosition. In the second row it is
    /// (1080 - 10, 1920 - 10) = (1070, 1910), and a pivot of 1 puts the centre half a size back, at
    /// (1020, 1885). In the fifth row the span is the whole parent, so a sizeDelta of -40 gives
    /// 1040 by 1880.
    /// </summary>
    public static TheoryData<float[], Vector2, Vector2> Anchors => new()
    {
        // anchorMin.xy, anchorMax.xy, pivot.xy, anchoredPosition.xy, sizeDelta.xy -> centre, size (parent 1080 x 1920 at the origin)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], new(540, 960), new(100, 50) },
        { [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], new(1020, 1885), new(100, 50) },
        { [0, 0, 0, 0, 0, 0, 20, 30, 100, 50], new(70, 55), new(100, 50) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], new(540, 960), new(1080, 1920) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 10, -20, -40, -40], new(550, 940), new(1040, 1880) },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200], new(540, 1820), new(1080, 200) },
        { [0.25f, 0, 0.75f, 0, 0.5f, 0, 0, 0, 0, 100], new(540, 50), new(540, 100) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Rect_transforms_place_elements_in_the_parent_rectangle(float[] v, Vector2 center, Vector2 size)
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var rect = Rect(canvas, "E", 1).RectTransform!;
        rect.AnchorMin = new(v[0], v[1]);
        rect.AnchorMax = new(v[2], v[3]);
        rect.Pivot = new(v[4], v[5]);
        rect.AnchoredPosition = new(v[6], v[7]);
        rect.SizeDelta = new(v[8], v[9]);

        Assert.Equal(size, rect.Rect);
        AssertNear(center, rect.WorldCenter);
        var renderer = new RecordingRenderer();
        host.Engine.Render(renderer);
        // The canvas object itself draws nothing, so there is a single call. Its transform scales
        // a unit square around its centre; without rotation the translation is the centre, and M11
        // and M22 are width and height.
        var drawn = renderer.Calls.Single().Transform;
        AssertNear(center, drawn.Translation);
        AssertNear(size, new Vector2(drawn.M11, drawn.M22));
    }

    [Fact]
    public void A_screen_change_lays_the_canvas_out_again_and_tells_the_rects_that_changed_size()
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var fill = Rect(canvas, "Fill", 1).RectTransform!;
        fill.Stretch();
        var top = Rect(canvas, "Top", 2).RectTransform!;
        // Hung from the top edge with a fixed size, so a taller canvas moves it without resizing
        // it, and its handler must stay silent.
        top.SetAnchored(new Vector2(0.5f, 1f), new Vector2(200, 100), new Vector2(0, -50));
        var changes = new List<string>();
        fill.SizeChanged += () => changes.Add("fill " + fill.Rect);
        top.SizeChanged += () => changes.Add("top");

        // 540 pixels for 1080 units make 0.5 pixels per unit, so 1200 pixels become 2400 units and
        // the top element's centre lands at 2400 - 50 = 2350.
        host.Engine.SetScreenSize(540, 1200);

        Assert.Equal(new Vector2(1080, 2400), host.Engine.CanvasSize);
        Assert.Equal([$"fill {new Vector2(1080, 2400)}"], changes);
        AssertNear(new Vector2(540, 2350), top.WorldCenter);
    }

    /// <summary>
    /// The factor is (w / 1080)^(1 - match) times (h / 1920)^match, and the canvas is the screen
    /// divided by it. At 1080 by 2400 with match 0.5 the ratios are 1 and 1.25, and their geometric
    /// mean is 1.118; a plain average, 1.125, would fail.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Scaling => new()
    {
        // screen w, h, match -> canvas w, h, pixels per unit
        { 1080, 1920, 0, 1080, 1920, 1 },
        { 540, 960, 1, 1080, 1920, 0.5f },
        { 1080, 2400, 0, 1080, 2400, 1 },
        { 1080, 2400, 1, 864, 1920, 1.25f },
        { 1080, 2400, 0.5f, 966.0001f, 2146.6252f, 1.118034f },
        { 1920, 1080, 0, 1080, 607.5f, 1.7777778f },
        { 1920, 1080, 1, 3413.3333f, 1920, 0.5625f },
    };

    [Theory]
    [MemberData(nameof(Scaling))]
    public void The_canvas_scaler_blends_width_and_height_fits(float sw, float sh, float match, float cw, float ch, float factor)
    {
        var screen = new Vector2(sw, sh);
        // The last argument is the number of decimals compared: three for the factor, and one for
        // the sizes below, which absorbs rounding in the table.
        Assert.Equal(factor, CanvasScaling.ScaleFactor(screen, CanvasScaling.DefaultReference, match), 3);
        var size = CanvasScaling.CanvasSize(screen, CanvasScaling.DefaultReference, match);
        Assert.Equal(cw, size.X, 1);
        Assert.Equal(ch, size.Y, 1);
    }

    [Fact]
    public void Elements_made_before_their_parent_became_an_element_follow_it_then()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("Panel", host.Engine.Scenes.ActiveScene);
        var child = Rect(parent, "Fill", 1).RectTransform!;
        child.Stretch();
        // The parent is still a plain object without a rectangle, so there is nothing to stretch
        // over.
        Assert.Equal(Vector2.Zero, child.Rect);

        // Giving the parent a rectangle must reach the children it already has; the stretched
        // child then takes over both its size and its centre.
        parent.AddComponent<RectTransform>().SetAnchored(Vector2.Zero, new Vector2(300, 200), new Vector2(150, 100));

        Assert.Equal(new Vector2(300, 200), child.Rect);
        AssertNear(new Vector2(150, 100), child.WorldCenter);
    }

    [Fact]
    public void Window_pixels_map_to_canvas_units()
    {
        var host = new HeadlessHost();
        // This gives half a pixel per unit. Window pixels count from the upper left and canvas
        // units from the lower left, so pixel (100, 50) is 200 across and 1920 - 100 = 1820 up.
        host.Engine.SetScreenSize(540, 960);
        AssertNear(new Vector2(0, 1920), host.Engine.ScreenToCanvas(Vector2.Zero));
        AssertNear(new Vector2(1080, 0), host.Engine.ScreenToCanvas(new Vector2(540, 960)));
        AssertNear(new Vector2(200, 1820), host.Engine.ScreenToCanvas(new Vector2(100, 50)));
        Assert.Equal(0.5f, host.Engine.PixelsPerUnit);
    }

    [Fact]
    public void Changing_the_match_factor_resizes_the_canvas()
    {
        var host = new HeadlessHost();
        host.Engine.SetScreenSize(1080, 2400);
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var scaler = canvas.AddComponent<CanvasScaler>();
        var sizes = new List<Vector2>();
        canvas.RectTransform!.SizeChanged += () => sizes.Add(canvas.RectTransform.Rect);

        // Matching the height gives 2400 / 1920 = 1.25 pixels per unit, so 1080 pixels become 864
        // units. The repeated assignment changes nothing and must not raise SizeChanged again.
        scaler.MatchWidthOrHeight = 1f;
        scaler.MatchWidthOrHeight = 1f;

        Assert.Equal(new Vector2(864, 1920), host.Engine.CanvasSize);
        Assert.Equal([new Vector2(864, 1920)], sizes);
    }

    [Fact]
    public void Drawing_follows_hierarchy_order_canvas_order_and_visibility()
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("S", s =>
        {
            // Both kept-alive canvases are made before the scene's own, so the expected order
            // cannot come from creation order.
            var popups = TestScenes.Canvas(s, "Popups", sortOrder: 5);
            Rect(popups, "Popup", 9);
            scenes.KeepAlive(popups);
            var shell = TestScenes.Canvas(s, "Shell");
            Rect(shell, "Shell", 8);
            scenes.KeepAlive(shell);
            var canvas = TestScenes.Canvas(s);
            var a = Rect(canvas, "A", 1);
            Rect(a, "A1", 2);
            // Made after A1 but moved ahead of it, hence rect3 before rect2.
            Rect(a, "A2", 3).SetAsFirstSibling();
            Rect(canvas, "Hidden", 4).SetActive(false);
            Rect(canvas, "Disabled", 5).GetComponent<Image>()!.Enabled = false;
            var label = new GameObject("Label", canvas).AddComponent<Label>();
            label.Text = "hi";
        });
        host.Load("S");

        var renderer = new RecordingRenderer();
        host.Engine.Render(renderer);

        // A parent is drawn before its children, and the hidden rect4 and the disabled rect5 are
        // missing. Shell has the same order as the scene's canvas but is kept alive, so it comes
        // after it; Popups comes last with order 5.
        Assert.Equal(["rect1", "rect3", "rect2", "text:hi", "rect8", "rect9"], renderer.Names);
    }

    [Fact]
    public void Pictures_keep_their_aspect_fill_and_native_size()
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var image = new GameObject("Pic", canvas).AddComponent<Image>();
        image.Picture = new Picture("ui/wide", 200, 100);
        image.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), image.RectTransform.Rect);

        image.RectTransform.SizeDelta = new Vector2(400, 400);
        image.PreserveAspect = true;
        var renderer = new RecordingRenderer();
        host.Engine.Render(renderer);
        var m = renderer.Calls.Single().Transform;
        // A picture twice as wide as high fits into the 400 by 400 box at 400 by 200.
        Assert.Equal(new Vector2(400, 200), new Vector2(m.M11, m.M22));

        // A plain bar filled to a quarter keeps its left edge.
        image.Picture = null;
        image.FillAmount = 0.25f;
        // Drops the first render's call, so that Single() sees the second one alone.
        renderer.Calls.Clear();
        host.Engine.Render(renderer);
        m = renderer.Calls.Single().Transform;
        // The box spans 340 to 740 around 540. A quarter of its width is 100, and with the left
        // edge held at 340 the centre moves to 390.
        Assert.Equal(100f, m.M11);
        Assert.Equal(540f - 200f + 50f, m.Translation.X);
    }

    [Fact]
    public void World_matrices_carry_scale_and_rotation_to_children()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Root", host.Engine.Scenes.ActiveScene) { LocalPosition = new Vector2(100, 100), LocalRotation = 90f, LocalScale = new Vector2(2, 2) };
        var child = new GameObject("Child", root) { LocalPosition = new Vector2(10, 0) };
        // The child's offset (10, 0) is scaled to (20, 0), turned to (0, 20) and added to the
        // root's position.
        AssertNear(new Vector2(100, 120), child.WorldPosition);
        Assert.Equal(new Vector2(2, 2), child.WorldScale);

        // A world position is stored as a local one: the offset (-100, -100) from the root, turned
        // back and halved, is (-50, 50). Once the root's rotation is cleared, that gives 100 - 100
        // across and 100 + 100 up.
        child.WorldPosition = new Vector2(0, 0);
        AssertNear(new Vector2(0, 0), child.WorldPosition);
        root.LocalRotation = 0f;
        AssertNear(new Vector2(100 - 100, 100 + 100), child.WorldPosition);
    }

    [Fact]
    public void A_mask_clips_its_children()
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var view = Rect(canvas, "View", 1);
        view.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 50));
        view.AddComponent<RectMask>();
        Rect(view, "Item", 2);
        var renderer = new RecordingRenderer();
        host.Engine.Render(renderer);
        // The view's own image comes before the clip, so the mask bounds its children and not
        // itself. A centre of (100, 50) and a size of 200 by 100 put the clip's corner at the
        // origin.
        Assert.Equal(["rect1", "clip 0 0 200 100", "rect2", "unclip"], renderer.Names);
    }

    [Fact]
    public void Drawing_a_steady_scene_allocates_nothing()
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 300; i++)
        {
            var go = Rect(canvas, "R" + i, i % 255);
            go.LocalRotation = i;
            new GameObject("L", go).AddComponent<Label>().Text = "label " + i;
            var pic = new GameObject("P", go).AddComponent<Image>();
            pic.Picture = new Picture("p", 10, 10);
            pic.FillAmount = 0.5f;
        }
        var mask = Rect(canvas, "Mask", 1);
        mask.AddComponent<RectMask>();
        var renderer = new NullRenderer();
        // One render before the measurement keeps first-use allocations out of the count.
        host.Engine.Render(renderer);

        // Counts the current thread alone, so tests running on other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            host.Engine.Render(renderer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 300 rows of rectangle, label and picture plus the mask make 901 draws, and the first
        // render counts along with the 50 measured ones.
        Assert.Equal(51 * 901, renderer.DrawCalls);
    }

    /// <summary>
    /// Keeps its object changing from frame to frame: it turns in update, switches its scale
    /// between 1 and 2 in late update, and runs a routine through three kinds of wait.
    /// </summary>
    private sealed class Busy : Component
    {
        protected override void OnStart() => StartRoutine(Loop());

        protected override void OnUpdate() => GameObject.LocalRotation += Engine.Time.DeltaTime;

        protected override void OnLateUpdate() => GameObject.LocalScale = new Vector2(1f + (Engine.Time.FrameCount % 2));

        private System.Collections.IEnumerator Loop()
        {
            // Made once outside the loop, so that going round again adds no allocation of its own.
            var wait = Wait.Seconds(0.05f);
            while (true)
            {
                yield return null;
                yield return Wait.EndOfFrame;
                yield return wait;
            }
        }
    }

    [Fact]
    public void Ticking_a_steady_scene_allocates_nothing()
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        for (var i = 0; i < 200; i++)
            Rect(canvas, "R" + i, 1).AddComponent<Busy>();
        // Ten frames first, so that starting the components and creating their routines falls
        // outside the measurement.
        host.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            host.Engine.Tick(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Showing_and_hiding_a_subtree_allocates_nothing()
    {
        var host = new HeadlessHost();
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var row = Rect(canvas, "Row", 1);
        for (var i = 0; i < 5; i++)
            Rect(row, "Cell" + i, 2).AddComponent<Busy>();
        host.Step(2);
        row.SetActive(false);
        row.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The row is shown at this point and i = 0 hides it, so all 100 calls really change the
        // state.
        for (var i = 0; i < 100; i++)
            row.SetActive(i % 2 == 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_failing_size_handler_is_reported_and_layout_goes_on()
    {
        // With ThrowOnError off, the host gathers exceptions in Errors, so the test can go on and
        // look at the second element.
        var host = new HeadlessHost { ThrowOnError = false };
        var canvas = TestScenes.Canvas(host.Engine.Scenes.ActiveScene);
        var a = Rect(canvas, "A", 1).RectTransform!;
        var b = Rect(canvas, "B", 2).RectTransform!;
        a.Stretch();
        b.Stretch();
        a.SizeChanged += () => throw new InvalidOperationException("bad handler");
        var bSeen = 0;
        b.SizeChanged += () => bSeen++;

        host.Engine.SetScreenSize(1080, 2400);

        Assert.Single(host.Errors);
        Assert.Equal(1, bSeen);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The tolerance absorbs float rounding from rotation and scaling. A NaN distance fails
        // too, because its comparison is false.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
