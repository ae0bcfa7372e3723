/*
 * Checks the aids for desktop play: part keys, the pause on lost focus and the penalty mark. Keys
 * and focus changes are sent through the headless host, so they take the same path as a player's
 * input. The results are read from the controller, the plate and the overlay.
 */
using LunchLine.Game.Presentation;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Tests.Serving;

/// <summary>What a desktop player has beyond the phone: keys for the parts, a pause behind other windows, the "−2s" note.</summary>
public class DesktopAidTests
{
    [Fact]
    public void The_part_keys_tap_their_buttons_and_are_shown_on_them()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        // The key tables are indexed by part number, as the buttons are, so the ordered index
        // picks the right key.
        bench.Host.PressKey(MainGameScene.SideKeys[game.currentSide]);
        bench.Host.PressKey(MainGameScene.SauceKeys[game.currentSauce]);
        bench.Host.PressKey(MainGameScene.RiceKeys[game.currentRice]);
        bench.Host.PressKey(MainGameScene.SoupKeys[MainGame.currentSoup]);
        bench.RunSeconds(0.6f);
        Assert.Equal(1, game.perfectScore);
        for (var i = 0; i < 3; i++)
            Assert.Equal(MainGameScene.SideKeys[i].ToString(), bench.Engine.Find($"GameCanvas/Stage/Buttons/Side{i}/KeyBadge/Key")!.GetComponent<Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void A_key_does_not_reach_a_button_under_a_popup()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        bench.Popups.OpenGotoTitlePopup();
        // This key would choose the right dish if no popup were open, so a choice still at -1
        // shows that the popup stopped it.
        bench.Host.PressKey(MainGameScene.SideKeys[bench.Game.currentSide]);
        Assert.Equal(-1, bench.Game.selectedSide);
    }

    [Fact]
    public void Losing_focus_pauses_everything_behind_an_overlay_until_focus_returns()
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var game = bench.Game;
        var pause = bench.Engine.FindObjectOfType<FocusPause>()!;
        var before = game.currentTime;
        bench.Host.SetFocus(false);
        bench.RunSeconds(2f);
        Assert.True(pause.overlay!.ActiveSelf);
        Assert.Equal(before, game.currentTime);
        // The overlay also catches taps, so the right dish cannot be chosen during the pause.
        Assert.False(bench.Host.Tap(bench.Button(bench.RightSide)));

        bench.Host.SetFocus(true);
        Assert.False(pause.overlay.ActiveSelf);
        bench.RunSeconds(1f);
        // Only the second after the focus came back is taken off; the two seconds in the
        // background cost nothing.
        Assert.Equal(before - 1f, game.currentTime, 2);
    }

    [Theory]
    [InlineData("rice")]
    [InlineData("side")]
    public void A_wrong_part_pops_the_minus_two_seconds_mark_beside_it_and_a_right_one_does_not(string part)
    {
        using var bench = new GameBench();
        bench.StartPlaying();
        var plate = PlateSlide.I!.Last;
        // Sauce and dish share the main mark while rice has its own. The part tapped wrongly
        // decides which must show, and the other must stay off.
        var (wrongMark, quietMark) = part == "rice" ? (plate.riceMissEffect!, plate.mainMissEffect!) : (plate.mainMissEffect!, plate.riceMissEffect!);
        bench.Tap(part == "rice" ? bench.WrongRice : bench.WrongSide);
        bench.Tap(part == "rice" ? bench.RightSide : bench.RightRice);

        Assert.Equal("miss", wrongMark.state!.GetCurrent(0)!.AnimationName);
        Assert.True(wrongMark.sg!.Enabled);
        Assert.Equal("game/plate/miss_mark", wrongMark.sg.SkeletonData.Attachments.Single().Image);
        // A mark that is not playing has its graphic disabled, so this also proves that the right
        // part did not wake it.
        Assert.False(quietMark.sg!.Enabled);
        bench.RunSeconds(1f);
        Assert.False(wrongMark.sg.Enabled); // shown once, then asleep again
    }
}
