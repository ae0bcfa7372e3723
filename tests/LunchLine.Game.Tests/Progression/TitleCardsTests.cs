/*
 * Drives the title screen through a test bench: its two card menus must open their panels, and the
 * panels' own close buttons must hide them again. Sign-in has to be ready and the loading popup
 * closed before a menu is tapped, and both panels are looked up with hidden objects included
 * because they start inactive.
 */
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Game.Tests.Online;

namespace LunchLine.Game.Tests.Progression;

public sealed class TitleCardsTests
{
    [Fact]
    public void The_title_menus_open_the_card_draw_and_the_collection_and_their_close_buttons_shrink_them_away()
    {
        using var title = new TitleBench();
        title.SignInReady();
        title.Popups.CloseLoadingPopup();
        var draw = title.Bench.Engine.FindObjectOfType<DrawUI>(includeHidden: true)!;
        var collection = title.Bench.Engine.FindObjectOfType<CollectionController>(includeHidden: true)!;
        Assert.False(draw.GameObject.ActiveSelf || collection.GameObject.ActiveSelf);

        title.Tap(TitleScene.CardDrawButtonPath);
        Assert.True(draw.GameObject.ActiveSelf);
        Assert.False(title.Popups.ready!.ActiveSelf);
        title.Bench.RunSeconds(0.6f);
        Assert.Equal("0/5", draw.adCountText!.Text);
        Assert.True(title.Bench.Host.Tap(draw.GameObject.Find(DrawPanelBuilder.ClosePath)!));
        // The panel is checked only after 0.6 s of frames, since the tap starts a closing
        // animation instead of hiding it outright.
        title.Bench.RunSeconds(0.6f);
        Assert.False(draw.GameObject.ActiveSelf);

        title.Tap(TitleScene.CollectionButtonPath);
        Assert.True(collection.GameObject.ActiveSelf);
        Assert.Equal("두더지의 급식시간", collection.stringEvent!.Key);
        title.Bench.RunSeconds(0.6f);
        Assert.True(title.Bench.Host.Tap(collection.GameObject.Find(CollectionPanelBuilder.ClosePath)!));
        title.Bench.RunSeconds(0.6f);
        Assert.False(collection.GameObject.ActiveSelf);
        Assert.True(title.MenusShown);
    }
}
