/*
 * Tries small UI components one at a time on a ComponentBench: text binders, a button relay, panel
 * opening and closing, a scale limiter, a spinner and a follower. Their fields are set in the
 * AddComponent callback, so they are in place when the component first runs. UserDatas and the
 * button names of ButtonBehaviour are shared statics: the bench resets the first, and the relay
 * test frees its name by destroying the listener. Expected positions in animations are worked out
 * from frame counts at 1/60 s each.
 */
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Presentation.EventComponent;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Presentation;

public sealed class UiSupportTests
{
    [Fact]
    public void A_coin_label_shows_0_before_the_data_and_follows_the_value_only_while_shown()
    {
        using var bench = new ComponentBench();
        var go = bench.Element("Coin");
        var label = go.AddComponent<Label>();
        var setter = go.AddComponent<TextSetterInt>(s => { s.text = label; s.dataName = "Coin"; });
        // The binder writes the label as soon as it is added, here the reset value 0, without
        // waiting for a change.
        Assert.Equal("0", label.Text);

        UserDatas.Coin.Value = 250;
        Assert.Equal("250", label.Text);

        go.SetActive(false);
        UserDatas.Coin.Value = 40;
        Assert.Equal("250", label.Text);
        // The 40 written while the object was hidden was missed, so the binder must read the
        // current value again when it is enabled.
        go.SetActive(true);
        Assert.Equal("40", label.Text);
    }

    /// <summary>
    /// The number is added before the text is appended: 7 + 5 gives "12 gems", and a level of 0
    /// with 1 added shows as "1".
    /// </summary>
    [Theory]
    [InlineData("Cash", 5, " gems", 7, "12 gems")]
    [InlineData("BonusTimeLevel", 1, "", 0, "1")]
    public void The_integer_binder_adds_its_number_and_text(string dataName, int addInt, string add, int value, string shown)
    {
        using var bench = new ComponentBench();
        var go = bench.Element("Value");
        var label = go.AddComponent<Label>();
        go.AddComponent<TextSetterInt>(s => { s.text = label; s.dataName = dataName; s.addInt = addInt; s.add = add; });
        UserDatas.FindInt(dataName)!.Value = value;
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_binders_report_a_name_that_is_no_value_and_leave_the_text()
    {
        using var bench = new ComponentBench();
        var go = bench.Element("Value");
        var label = go.AddComponent<Label>();
        label.Text = "as built";
        // NickName holds text, so the integer binder finds no value of its kind under that name
        // and must not overwrite the label. The plain TextSetter below accepts the same name.
        go.AddComponent<TextSetterInt>(s => { s.text = label; s.dataName = "NickName"; });
        Assert.Equal("as built", label.Text);

        var nick = bench.Element("Nick").AddComponent<Label>();
        nick.GameObject.AddComponent<TextSetter>(s => { s.text = nick; s.dataName = "NickName"; s.add = "!"; });
        UserDatas.NickName.Value = "mole";
        Assert.Equal("mole!", nick.Text);
    }

    [Fact]
    public void The_text_field_copies_into_the_player_id()
    {
        using var bench = new ComponentBench();
        var field = bench.Element("Field").AddComponent<InputField>();
        field.Text = "guest-7";
        // The copy happens when GetString is called; its effect is the write to UserDatas.ID.
        field.GameObject.AddComponent<StringGetter>(g => g.inputField = field).GetString();
        Assert.Equal("guest-7", UserDatas.ID.Value);
    }

    [Fact]
    public void A_click_reaches_the_listener_of_the_same_name_until_the_listener_goes()
    {
        using var bench = new ComponentBench();
        var buttonObject = bench.Element("Relay", new Vector2(200f, 200f));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonBehaviour>(b => b.buttonName = "relay-test");

        // No listener has the name yet. The tap still lands on the button, and the relay must cope
        // with a name that has no callback.
        Assert.True(bench.Host.Tap(buttonObject));

        var listenerObject = bench.Element("Listener");
        var listener = listenerObject.AddComponent<ButtonListener>(l => l.buttonName = "relay-test");
        var heard = 0;
        listener.onTargetButtonClicked.AddListener(() => heard++);
        bench.Host.Tap(buttonObject);
        Assert.Equal(1, heard);

        // A second listener under a taken name is refused and, when it goes, leaves the first one in place.
        bench.Host.ThrowOnError = false;
        // The refusal is raised as an error, so the host is told not to throw; otherwise the test
        // would stop here.
        var second = bench.Element("Second");
        second.AddComponent<ButtonListener>(l => l.buttonName = "relay-test");
        second.Destroy();
        bench.Host.Tap(buttonObject);
        // One more than before: only the first listener heard this tap, and destroying the refused
        // one did not take the name away from it.
        Assert.Equal(2, heard);

        listenerObject.Destroy();
        bench.Host.Tap(buttonObject);
        Assert.Equal(2, heard);
        Assert.False(ButtonBehaviour.HasButtonCallback("relay-test"));
    }

    [Fact]
    public void A_panel_opens_along_its_curve_in_half_a_second_and_restarts_from_its_scale_when_shown_again()
    {
        using var bench = new ComponentBench();
        var panel = bench.Element("Panel");
        panel.LocalScale = new Vector2(2f, 2f);
        // With the curve t => t the scale is simply the built scale of 2 times t, and t grows by 2
        // a second to make the opening last half a second.
        var fade = panel.AddComponent<FadeInOutAnimation>(f => f.animationCurve = t => t);
        panel.SetActive(false);

        panel.SetActive(true);
        // Showing the panel does not apply the curve yet: it keeps the built scale until the first
        // frame, which sets t = 2/60 and a scale of about 0.067.
        Assert.Equal(new Vector2(2f, 2f), panel.LocalScale);
        bench.Step();
        AssertScale(2f * 2f * ComponentBench.Frame, panel);
        // 15 frames in all give t = 15 · 2 / 60 = 0.5, so the scale is 1.
        bench.Step(14);
        AssertScale(2f * 0.5f, panel);

        // Shown again mid-way: back to the built scale, then the curve from its start.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(new Vector2(2f, 2f), panel.LocalScale);
        bench.Step();
        AssertScale(2f * 2f * ComponentBench.Frame, panel);

        // The opening ends on the first frame past t = 1, leaving the curve's value there.
        bench.Step(29);
        // The expression comes to 2: the 1 + 29 frames since the second showing give t = 1, times
        // the built scale of 2. An opening still running would reach about 2.07 on the next frame,
        // so the equality below proves it has stopped.
        AssertScale(2f * 60f * 2f * ComponentBench.Frame / 2f, panel);
        var settled = panel.LocalScale;
        bench.Step(5);
        Assert.Equal(settled, panel.LocalScale);
        Assert.True(fade.IsShown);
    }

    [Fact]
    public void Open_close_shrinks_a_shown_panel_with_its_animation_and_hides_it_below_t_0()
    {
        using var bench = new ComponentBench();
        var panel = bench.Element("Panel");
        // Closing runs t below 0 before the panel is hidden, so the curve is held at 0 to keep the
        // scale from turning negative.
        panel.AddComponent<FadeInOutAnimation>(f => f.animationCurve = t => MathF.Max(t, 0f));
        var activer = bench.Element("Opener").AddComponent<Activer>(a => a.target = panel);
        // The opening takes 30 frames; 40 make sure the closing starts from a settled panel at t =
        // 1.
        bench.Step(40);

        activer.OpenClose();
        bench.Step(15);
        Assert.True(panel.ActiveSelf);
        AssertScale(0.5f, panel);
        // After 28 closing frames t is 1 - 28/30, about 0.07, and the panel is still up. After 31
        // it is about -0.03, which hides it.
        bench.Step(13);
        Assert.True(panel.ActiveSelf);
        bench.Step(3);
        Assert.False(panel.ActiveSelf);

        activer.OpenClose();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Activer_shows_and_hides_its_targets_and_a_target_without_animation_at_once()
    {
        using var bench = new ComponentBench();
        var a = bench.Element("A");
        var b = bench.Element("B");
        // Object a is both the single target and in the list, while b is only in the list. Neither
        // has an opening animation, so each call takes effect without a frame being run.
        var activer = bench.Element("Activer").AddComponent<Activer>(x => { x.target = a; x.multiTaget = [a, b]; });
        activer.CloseMulti();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        activer.OpenMulti();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        activer.OpenClose();
        Assert.False(a.ActiveSelf);
        activer.Open();
        Assert.True(a.ActiveSelf);
        activer.Close();
        Assert.False(a.ActiveSelf);
    }

    /// <summary>
    /// The limit is a width-to-height ratio of 0.625. 625 by 1000 meets it exactly and still
    /// matches width (0), while 626 by 1000 is just over and matches height (1).
    /// </summary>
    [Theory]
    [InlineData(625f, 1000f, 0f)]
    [InlineData(626f, 1000f, 1f)]
    [InlineData(540f, 960f, 0f)]
    [InlineData(1600f, 900f, 1f)]
    public void The_scale_limiter_matches_height_only_for_rectangles_wider_than_10_to_16(float width, float height, float match)
    {
        using var bench = new ComponentBench();
        var scaler = bench.Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.5f;
        var go = bench.Element("Limiter", new Vector2(100f, 200f));
        go.AddComponent<ScaleLimiter>(l => l.canvasScaler = scaler);
        // The limiter's own rectangle is 100 by 200, a ratio of 0.5, so adding it already replaces
        // the 0.5 set above with 0.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // Resizing the rectangle must update the scaler at once, as no frame runs before the
        // check.
        go.RectTransform!.SetSize(new Vector2(width, height));
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_spinner_turns_once_round_each_time_it_is_shown()
    {
        using var bench = new ComponentBench();
        var popup = bench.Element("Wait");
        var spinner = bench.Element("Spinner", parent: popup);
        popup.AddComponent<LoadingAnimation>(l => l.animTarget = spinner);
        bench.Step(30);
        // Half a second in, the spinner is past 200 degrees but has not finished. By 70 frames it
        // has stopped on a whole turn; the remainder accepts either 0 or 360 as that end.
        Assert.InRange(spinner.LocalRotation, 200f, 359f);
        bench.Step(40);
        Assert.Equal(0f, spinner.LocalRotation % 360f, 3);

        popup.SetActive(false);
        popup.SetActive(true);
        bench.Step(20);
        Assert.InRange(spinner.LocalRotation % 360f, 100f, 359f);
    }

    [Fact]
    public void The_follower_keeps_its_interval_below_a_target_that_is_not_too_high_above_its_start()
    {
        using var bench = new ComponentBench();
        var target = bench.Element("Target");
        target.LocalPosition = new Vector2(0f, 100f);
        var follower = bench.Element("Follower");
        follower.LocalPosition = new Vector2(30f, 0f);
        follower.AddComponent<ReactiveInterval>(r => { r.target = target; r.interval = 150f; });
        var start = follower.WorldPosition;
        bench.Step();
        // The follower's height is the target's minus the interval: 100 - 150 = -50 from its
        // start, and below -300 - 150 = -450. Its X stays as it was.
        Assert.Equal(start.Y - 50f, follower.WorldPosition.Y, 3);

        target.LocalPosition = new Vector2(0f, -300f);
        bench.Step();
        Assert.Equal(start.Y - 450f, follower.WorldPosition.Y, 3);
        Assert.Equal(start.X, follower.WorldPosition.X, 3);

        // Following would now put it at 400 - 150 = 250, above its start, so it stays at its last
        // place, -450, and does not go back to the start.
        target.LocalPosition = new Vector2(0f, 400f);
        bench.Step();
        Assert.Equal(start.Y - 450f, follower.WorldPosition.Y, 3);
    }

    /// <summary>
    /// Compares both axes to three decimals, because adding up frame times in floats does not give
    /// exact fractions.
    /// </summary>
    private static void AssertScale(float expected, GameObject go)
    {
        Assert.Equal(expected, go.LocalScale.X, 3);
        Assert.Equal(expected, go.LocalScale.Y, 3);
    }
}
