/*
 * Checks how pointer and key input reaches the elements of a canvas: which graphic takes a tap,
 * when a press becomes a click or a drag, and how toggles, text fields and a loss of focus
 * respond. The tests build a small scene through TestScenes.HostWith, feed positions or text to
 * the host it returns, and compare what the listeners recorded in local counters and lists.
 * Positions are canvas units counted from the lower left corner. Where a test drives Engine.Input
 * directly, it calls host.Step() afterwards so that a frame handles the events before the asserts
 * look at the result.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests;

public class HitTestTests
{
    /// <summary>
    /// A button of this size at this centre spans 390 to 690 across and 900 to 1020 up, so points
    /// such as (100, 100) and (50, 50) miss it.
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);
    private static readonly Vector2 Size = new(300, 120);

    /// <summary>A button at the canvas centre and a blocker the case arranges; how many clicks one tap gives.</summary>
    public static TheoryData<string, Action<Scene, GameObject, Button>, bool> Blockers => new()
    {
        { "nothing over the button", (s, c, b) => { }, true },
        { "a full-screen blocker over it", (s, c, b) => Blocker(c), false },
        { "a fully transparent blocker over it", (s, c, b) => Blocker(c).GetComponent<Image>()!.Alpha = 0f, false },
        { "a hidden blocker", (s, c, b) => Blocker(c).SetActive(false), true },
        { "a blocker that does not catch the pointer", (s, c, b) => Blocker(c).GetComponent<Image>()!.RaycastTarget = false, true },
        { "a disabled blocker graphic", (s, c, b) => Blocker(c).GetComponent<Image>()!.Enabled = false, true },
        { "a blocker drawn behind the button", (s, c, b) => Blocker(c).SetAsFirstSibling(), true },
        { "a blocker on a popup canvas of higher order", (s, c, b) => Blocker(TestScenes.Canvas(s, "Popups", sortOrder: 10)), false },
        { "a kept-alive popup canvas of equal order drawn later", (s, c, b) => s.Engine.Scenes.KeepAlive(Blocker(TestScenes.Canvas(s, "Popups")).Parent!), false },
        { "the scene canvas above a lower popup canvas", (s, c, b) => Blocker(TestScenes.Canvas(s, "Under", sortOrder: -1)), true },
        { "a small blocker beside the button", (s, c, b) => TestScenes.Panel(c, "Side", new Vector2(100, 100), new Vector2(50, 50)), true },
        { "the button not interactable", (s, c, b) => b.Interactable = false, false },
        { "the label over the button (labels do not catch the pointer)", (s, c, b) => Label(b.GameObject), true },
        { "a masked-out child of a scroll view", (s, c, b) => MaskedCover(c), true },
    };

    /// <summary>
    /// Stretches a half-transparent image over the whole canvas. Made after the button, it is drawn
    /// later and so lies in front of it, unless a case moves it first or puts it on a lower canvas.
    /// The object is returned so that a case can alter it further.
    /// </summary>
    private static GameObject Blocker(GameObject canvas)
    {
        var go = new GameObject("Blocker", canvas);
        go.AddComponent<Image>().Color = new Rendering.Color(0, 0, 0, 0.5f);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>
    /// The label is a child of the button and covers its whole face, so the tap point lies on the
    /// text and must still count as the button's.
    /// </summary>
    private static void Label(GameObject button)
    {
        var go = new GameObject("Text", button);
        go.AddComponent<Label>().Text = "Play";
        go.RectTransform!.Stretch();
    }

    private static void MaskedCover(GameObject canvas)
    {
        // A view at the bottom whose content reaches up over the button: outside the view it must not catch taps.
        var view = TestScenes.Panel(canvas, "View", new Vector2(540, 200), new Vector2(1080, 400), raycast: false);
        // The view is made with raycast: false, which leaves the mask as the thing that decides
        // whether the content takes the tap.
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        content.AddComponent<Image>();
        // The content is 3000 high with its centre 1500 above the view's bottom edge, so it spans
        // 0 to 3000 and covers the button at 900 to 1020, while the view ends at 400.
        content.RectTransform!.SetAnchored(new Vector2(0.5f, 0f), new Vector2(1080, 3000), new Vector2(0, 1500));
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_topmost_catching_graphic_takes_the_tap(string name, Action<Scene, GameObject, Button> arrange, bool clicked)
    {
        var clicks = 0;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var button = TestScenes.Button(canvas, "Play", Center, Size, () => clicks++);
            // Runs once the button exists, so a blocker added to the same canvas becomes a later
            // sibling and is drawn on top.
            arrange(s, canvas, button);
        });

        var reached = host.Tap("Canvas/Play");

        Assert.True((clicked ? 1 : 0) == clicks, name);
        // Tap's result has to agree with the click in all rows but one: a button that is not
        // interactable must give no click, and there the result is left open. That row is picked
        // by a word in its name, so renaming it changes what is checked.
        Assert.True(reached == clicked || name.Contains("interactable", StringComparison.Ordinal), name);
    }

    /// <summary>
    /// Press point, release point and the clicks expected on Play. Half the button is 150 by 60, so
    /// offsets of (100, 40) stay inside. The other button, 400 higher, spans 1300 to 1420 and does
    /// not overlap the first.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> Presses => new()
    {
        { "press and release on the button", Center, Center, 1 },
        { "press and release inside, a little apart", Center - new Vector2(100, 40), Center + new Vector2(100, 40), 1 },
        { "press on the button, release outside", Center, new Vector2(100, 100), 0 },
        { "press outside, release on the button", new Vector2(100, 100), Center, 0 },
        { "press on the button, release on the other button", Center, Center + new Vector2(0, 400), 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_needs_press_and_release_over_the_same_button(string name, Vector2 down, Vector2 up, int expected)
    {
        var clicks = 0;
        var other = 0;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            TestScenes.Button(canvas, "Play", Center, Size, () => clicks++);
            TestScenes.Button(canvas, "Other", Center + new Vector2(0, 400), Size, () => other++);
        });

        host.Engine.Input.PointerDown(down);
        // A frame between press and release lets the press be handled at its own position before
        // the pointer moves.
        host.Step();
        host.Engine.Input.PointerMove(up);
        host.Engine.Input.PointerUp(up);
        host.Step();

        Assert.True(expected == clicks, name);
        // The last row releases over the second button, which must not click for a press that
        // began elsewhere.
        Assert.Equal(0, other);
    }

    [Fact]
    public void Hits_follow_scale_and_rotation()
    {
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var bar = TestScenes.Panel(canvas, "Bar", Center, new Vector2(400, 40));
            bar.LocalRotation = 90f;
            bar.LocalScale = new Vector2(2f, 1f);
        });
        // Turned a quarter and stretched: the bar now spans 800 units vertically and 40 across.
        Assert.NotNull(host.Engine.HitTest(Center + new Vector2(0, 390)));
        Assert.NotNull(host.Engine.HitTest(Center + new Vector2(15, 0)));
        // This point lies within the bar's length before the turn, so it would be hit if rotation
        // were ignored. The point 390 up would be missed if the scale were ignored, as the bar
        // would then reach only 200 from its centre.
        Assert.Null(host.Engine.HitTest(Center + new Vector2(190, 0)));
        Assert.Null(host.Engine.HitTest(Center + new Vector2(0, 410)));
    }

    [Fact]
    public void A_toggle_flips_and_a_group_keeps_one_on()
    {
        var changes = new List<string>();
        Toggle a = null!, b = null!;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var group = canvas.AddComponent<ToggleGroup>();
            a = TestScenes.Panel(canvas, "A", new Vector2(300, 960), Size).AddComponent<Toggle>();
            b = TestScenes.Panel(canvas, "B", new Vector2(800, 960), Size).AddComponent<Toggle>();
            a.Group = group;
            b.Group = group;
            // A starts on. The listeners are attached afterwards, so the starting state leaves no
            // entry in the list.
            a.SetIsOnWithoutNotify(true);
            a.ValueChanged += v => changes.Add("A=" + v);
            b.ValueChanged += v => changes.Add("B=" + v);
        });

        host.Tap("Canvas/B");
        host.Tap("Canvas/B");
        host.Tap("Canvas/A");

        // The group turns the others off before the new one reports, so its listeners see one toggle on.
        Assert.Equal(["A=False", "B=True", "B=False", "A=True"], changes);
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void An_input_field_takes_typed_text_until_the_edit_ends()
    {
        var ended = new List<string>();
        InputField field = null!;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            field = TestScenes.Panel(canvas, "Name", Center, Size).AddComponent<InputField>();
            field.CharacterLimit = 8;
            field.EndEdit += ended.Add;
        });

        // Nothing has the focus yet, so this text is dropped; the tap that follows gives the focus
        // to the field.
        host.TypeText("ignored");
        host.Tap("Canvas/Name");
        // Control characters inside typed text are dropped: here \b removes no syllable and \r
        // does not end the edit. Deleting goes through Key.Backspace.
        host.TypeText("급식\b\r");
        // The full text would be 급식왕kim1234, 10 characters. The limit leaves 급식왕kim12, and the
        // Backspace key then leaves 급식왕kim1.
        host.TypeText("왕kim1234");
        host.PressKey(Key.Backspace);
        // A tap away from the field ends the edit, so EndEdit reports the final text once and
        // later typing no longer goes in.
        host.TapAt(new Vector2(50, 50));
        host.TypeText("late");

        // Cut to 8 characters (Hangul syllables count one each), then one taken back.
        Assert.Equal("급식왕kim1", field.Text);
        Assert.Equal(["급식왕kim1"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void An_input_method_composition_shows_after_the_text_until_it_is_committed()
    {
        InputField field = null!;
        Label label = null!;
        var values = new List<string>();
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var panel = TestScenes.Panel(canvas, "Name", Center, Size);
            label = panel.AddComponent<Label>();
            field = panel.AddComponent<InputField>();
            field.TextLabel = label;
            field.ValueChanged += values.Add;
        });
        // A field without the focus does not take a composition.
        host.ComposeText("ㄱ");
        Assert.Equal("", field.Composition);

        host.Tap("Canvas/Name");
        host.TypeText("급");
        // Each call replaces the composition as a whole, so these three end as one syllable and
        // not as three.
        host.ComposeText("ㅅ");
        host.ComposeText("시");
        host.ComposeText("식");
        Assert.Equal("급식|", label.Text);
        Assert.Equal("급", field.Text);
        // The input method takes Backspace back out of its composition; the committed text stays.
        host.PressKey(Key.Backspace);
        host.ComposeText("시");
        Assert.Equal("급", field.Text);
        host.ComposeText("식");
        // The commit arrives as typed text: it is appended to Text and clears the composition, so
        // the syllable does not show twice.
        host.TypeText("식");
        Assert.Equal("급식", field.Text);
        Assert.Equal("", field.Composition);
        Assert.Equal("급식|", label.Text);

        host.ComposeText("ㅇ");
        // Losing the focus drops the unfinished composition: ㅇ does not reach Text, and the label
        // loses the bar it shows at the end while the field is focused.
        host.TapAt(new Vector2(50, 50));
        Assert.Equal("급식", label.Text);
        Assert.Equal("", field.Composition);
        // ValueChanged reports committed text; the compositions and the Backspace leave no entry.
        Assert.Equal(["급", "급식"], values);
    }

    /// <summary>
    /// Turns the drag and wheel events it receives into text, so that one comparison checks both
    /// their order and their amounts. A drag entry holds the step since the last move, the end
    /// entry the whole distance from the press point.
    /// </summary>
    private sealed class Scroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log { get; } = [];
        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");
        public void OnDrag(PointerEvent e) => Log.Add("drag " + e.Delta.Y);
        public void OnEndDrag(PointerEvent e) => Log.Add("end " + (e.Position - e.PressPosition).Y);
        public void OnScroll(PointerEvent e) => Log.Add("scroll " + e.ScrollDelta);
    }

    [Fact]
    public void Dragging_a_list_over_a_button_scrolls_instead_of_clicking()
    {
        var clicks = 0;
        Scroller list = null!;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var view = TestScenes.Panel(canvas, "List", Center, new Vector2(1000, 1000));
            list = view.AddComponent<Scroller>();
            // The cell's position counts from the list's lower left corner at (40, 460), so it
            // lies at (540, 960), the canvas centre. The drag thus starts over the cell and has to
            // find its way to the parent list.
            TestScenes.Button(view, "Cell", new Vector2(500, 500), Size, () => clicks++);
        });

        host.Drag(Center, Center + new Vector2(0, 100), moves: 4);
        host.Engine.Input.PointerMove(Center);
        host.Engine.Input.Wheel(-2f);
        host.Step();
        // The list begins at 40 across and 460 up, so this turn of the wheel falls outside it and
        // leaves no entry.
        host.Engine.Input.PointerMove(new Vector2(10, 10));
        host.Engine.Input.Wheel(1f);
        host.Step();
        host.Tap("Canvas/List/Cell");

        // Each 25-unit move is past the drag threshold, so the first one begins the drag; the wheel goes to the
        // list only while the pointer is over it; a plain tap on the cell still clicks.
        Assert.Equal(["begin", "drag 25", "drag 25", "drag 25", "drag 25", "end 100", "scroll -2"], list.Log);
        // The one click comes from the last tap; the drag that began on the cell must not add
        // another.
        Assert.Equal(1, clicks);
    }
    public static TheoryData<string, bool> FocusLosses => new()
    {
        { "no release is reported", false },
        { "a release at the press point arrives after the focus loss", true },
    };

    /// <summary>A press or a drag in progress when the app loses the focus ends there: no click, no button stuck pressed.</summary>
    [Theory]
    [MemberData(nameof(FocusLosses))]
    public void Losing_the_focus_mid_press_lets_go_of_the_pointer(string name, bool lateRelease)
    {
        var clicks = 0;
        Button button = null!;
        Scroller list = null!;
        var host = TestScenes.HostWith(s =>
        {
            var canvas = TestScenes.Canvas(s);
            button = TestScenes.Button(canvas, "Play", Center, Size, () => clicks++);
            list = TestScenes.Panel(canvas, "List", new Vector2(540, 300), new Vector2(1000, 400)).AddComponent<Scroller>();
        });

        host.Engine.Input.PointerDown(Center);
        host.Step();
        Assert.True(button.IsPressed, name);
        LoseFocus();
        host.Step();
        Assert.False(button.IsPressed, name);
        Assert.False(host.Engine.Input.IsPointerDown, name);

        host.Engine.Input.PointerDown(new Vector2(540, 300));
        host.Engine.Input.PointerMove(new Vector2(540, 340));
        host.Step();
        // The test has not given the focus back since the first loss, so this second notice must
        // end the drag although the host was already told that the focus is gone.
        LoseFocus();
        host.Step();
        host.SetFocus(true);
        host.Tap("Canvas/Play");

        // The drag has exactly one end in both rows: it comes without a release, and a late
        // release does not add a second.
        Assert.Equal(["begin", "drag 40", "end 40"], list.Log);
        Assert.Equal(1, clicks);

        // In the late row the release comes at the unmoved pointer, which on the first call is
        // still over the pressed button, so it would complete a click if the press were still
        // held.
        void LoseFocus()
        {
            host.SetFocus(false);
            if (lateRelease)
                host.Engine.Input.PointerUp(host.Engine.Input.PointerPosition);
        }
    }
}
