/*
 * Checks the collection screen: how owned cards fill the list, how tabs and the description panel
 * behave, and how copy milestones pay cash. Tests store card rows straight into the service with
 * GiveCard, then open the screen, which reads them back. Claims are compared in three places that
 * must agree: the stored column, the local UserDatas value and the marks on the panel. The last
 * tests make a write or a read fail and expect a notice with no reward left showing.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Progression;

public sealed class CollectionTests
{
    [Fact]
    public void Nine_cards_fill_rows_of_4_4_and_1_with_their_frames_and_copies()
    {
        using var bench = new CardsBench();
        // Star ranks cycle through 2, 3, 4, 5, 1 and copies are twice the number, so card 1 has
        // rank 2 with 2 copies and card 9 has rank 5 with 18.
        for (var i = 1; i <= 9; i++)
            bench.GiveCard(SpriteContainer.CardId(i), 1 + (i % 5), i * 2);
        bench.OpenCollection();

        var rows = bench.Collection.Rows;
        Assert.Equal(CollectionController.RowCount, rows.Count);
        Assert.Equal([4, 4, 1], rows.Take(3).Select(r => r.itemIDs.Count));
        // The row count is fixed, so rows past the last card exist but hold no IDs.
        Assert.All(rows.Skip(3), r => Assert.Empty(r.itemIDs));
        Assert.Equal([SpriteContainer.CardId(9)], rows[2].itemIDs);
        Assert.Equal([18], rows[2].counts);

        var list = bench.Collection.myScroller!;
        Assert.Equal(25, list.NumberOfCells);
        var first = (CollectionView)list.ActiveCellViews[0];
        Assert.Equal(bench.Engine.Services.Resources.LoadPicture("cards/pictures/card_01"), first.Images[0].Picture);
        // Frames are indexed by star rank minus one: card 1 has rank 2, so frame 1 is lit.
        Assert.True(first.covers[0].coverImages[1].ActiveSelf);
        Assert.Equal("2", first.covers[0].cardCount!.Text);
        var third = (CollectionView)list.ActiveCellViews[2];
        // Row three holds one card, so its second slot must fall back to the default picture with
        // the count and all frames hidden.
        Assert.Equal(first.defaultSprite, third.Images[1].Picture);
        Assert.False(third.covers[1].cardCount!.GameObject.ActiveSelf);
        Assert.All(third.covers[1].coverImages, f => Assert.False(f.ActiveSelf));
        Assert.False(bench.Collection.comingSoonObj!.ActiveSelf);
    }

    [Fact]
    public void The_other_tabs_show_empty_rows_and_coming_soon_and_the_first_reloads_from_the_backend()
    {
        using var bench = new CardsBench();
        bench.GiveCard("card_03", 1, 1);
        bench.OpenCollection();
        var title = bench.Collection.stringEvent!;

        bench.Tap(bench.Collection, CollectionPanelBuilder.TabPath + "3");
        Assert.Equal("밥통이 컵라면 끓여주기", title.Key);
        Assert.True(bench.Collection.comingSoonObj!.ActiveSelf);
        Assert.All(bench.Collection.Rows, r => Assert.Empty(r.itemIDs));
        var shown = (CollectionView)bench.Collection.myScroller!.ActiveCellViews[0];
        Assert.Equal(shown.defaultSprite, shown.Images[0].Picture);

        // Stored while another tab is showing, so its appearance below proves that the first tab
        // reads the backend again instead of reusing its earlier rows.
        bench.GiveCard("card_30", 4, 1);
        bench.Tap(bench.Collection, CollectionPanelBuilder.TabPath + "1");
        Assert.Equal("두더지의 급식시간", title.Key);
        Assert.False(bench.Collection.comingSoonObj.ActiveSelf);
        Assert.Equal(["card_03", "card_30"], bench.Collection.Rows[0].itemIDs);
    }

    [Fact]
    public void A_card_tapped_in_the_list_opens_its_description_with_the_claimed_marks()
    {
        using var bench = new CardsBench();
        // The trailing 1 and 2 are the milestones already claimed; they become the reward1 and
        // reward2 flags behind the first two marks.
        bench.GiveCard("card_24", 3, 31, 1, 2);
        bench.OpenCollection();
        var row = (CollectionView)bench.Collection.myScroller!.ActiveCellViews[0];

        Assert.True(bench.Host.Tap(row.btns[0]));

        var c = bench.Collection;
        Assert.True(c.descUI!.ActiveSelf);
        Assert.Equal("card_24", c.currentCardName);
        Assert.Equal([true, true, false, false], c.checkRewardImages.Select(m => m.ActiveSelf));
        Assert.Equal("31", c.infoCover!.cardCount!.Text);
        Assert.True(c.infoCover.coverImages[2].ActiveSelf);
        Assert.Equal(bench.Engine.Services.Resources.LoadPicture("cards/pictures/card_24"), c.descCardImage!.Picture);
    }

    /// <summary>
    /// The milestones pay 1, 3, 5 and 10 cash in turn. So 9 copies pay nothing, 10 pay 1, 55 reach
    /// three for 1 + 3 + 5 = 9, and 100 reach all four for 19.
    /// </summary>
    [Theory]
    [InlineData(9, 0, new[] { false, false, false, false })]
    [InlineData(10, 1, new[] { true, false, false, false })]
    [InlineData(55, 9, new[] { true, true, true, false })]
    [InlineData(100, 19, new[] { true, true, true, true })]
    public void Claiming_pays_every_milestone_reached_once_and_nothing_on_the_next_press(int copies, int cash, bool[] marks)
    {
        using var bench = new CardsBench();
        // Stored and local cash both start at 7, so the sums below show that a claim adds to the
        // balance rather than replacing it.
        bench.SetColumn("Cash", 7);
        UserDatas.Cash.Value = 7;
        bench.GiveCard("card_12", 1, copies);
        bench.OpenCollection();
        bench.Collection.OpenDescUI("card_12");
        var cashWrites = 0;
        // Subscribed after the starting value is set, so the counter sees the claim's changes
        // alone.
        UserDatas.Cash.OnChange += _ => cashWrites++;

        bench.Tap(bench.Collection, CollectionPanelBuilder.ClaimPath);

        Assert.Equal(7 + cash, bench.Column("Cash"));
        Assert.Equal(7 + cash, UserDatas.Cash.Value);
        Assert.Equal(marks, bench.Collection.checkRewardImages.Select(m => m.ActiveSelf));
        // Each milestone changes the local cash separately: 55 copies give three changes, not one
        // of 9.
        Assert.Equal(marks.Count(m => m), cashWrites);
        Assert.Equal(cash > 0 ? "보상을 받았습니다." : null, bench.MessageShown);
        bench.CloseMessage();

        // The flags are now stored, so a second press finds nothing to pay and stays silent.
        bench.Tap(bench.Collection, CollectionPanelBuilder.ClaimPath);
        Assert.Equal(7 + cash, bench.Column("Cash"));
        Assert.Null(bench.MessageShown);
        Assert.Equal(marks, bench.Collection.checkRewardImages.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void A_reward_whose_cash_cannot_be_written_stays_unclaimed()
    {
        using var bench = new CardsBench();
        bench.GiveCard("card_12", 1, 40);
        bench.OpenCollection();
        bench.Collection.OpenDescUI("card_12");
        // A card row the player does not have: the flag cannot be set, so no cash is written either.
        var card = bench.Gateway.GetCardInfo("card_12")!;
        // Card_12's row has 40 copies, enough for the 10-copy milestone, so the refusal comes from
        // writing the flag under card_99. The flag goes first: a failure there leaves the cash
        // untouched.
        Assert.False(bench.Collection.GetGemReward(card, "card_99", 10, 1, "reward1"));
        Assert.Equal("보상을 받지 못했습니다. 다시 시도해 주세요.", bench.MessageShown);
        Assert.Equal(0, bench.Column("Cash"));
        Assert.Equal("0", bench.Gateway.GetCardInfo("card_12")!["reward1"]!["N"]!.ToString());
    }

    [Fact]
    public void A_list_or_card_that_cannot_be_read_shows_a_notice_and_no_earlier_rewards()
    {
        using var bench = new CardsBench();
        bench.GiveCard("card_05", 1, 60, 1, 2, 3);
        bench.OpenCollection();
        bench.Collection.OpenDescUI("card_05");
        // Three marks are lit first, so the later count of 0 proves that the failed read clears
        // what the previous card left on the panel.
        Assert.Equal(3, bench.Collection.checkRewardImages.Count(m => m.ActiveSelf));
        // Closed by hand so that the check after the failed read shows the panel was not opened
        // again.
        bench.Collection.descUI!.SetActive(false);

        // The session ends on the service behind the screen's back: every read is refused.
        Assert.True(ServerManager.Client.Call(LunchLine.Platform.Backend.BackendRequest.Logout()).IsSuccess);
        bench.Collection.OpenDescUI("card_05");
        Assert.Equal("카드 정보를 불러오지 못했습니다.", bench.MessageShown);
        Assert.Equal(0, bench.Collection.checkRewardImages.Count(m => m.ActiveSelf));
        Assert.False(bench.Collection.descUI.ActiveSelf);

        // The notice is closed between steps so that the next key read belongs to the next
        // failure.
        bench.CloseMessage();
        bench.Collection.UpdateScroll();
        Assert.Equal("카드 목록을 불러오지 못했습니다.", bench.MessageShown);
        Assert.All(bench.Collection.Rows, r => Assert.Empty(r.itemIDs));

        bench.CloseMessage();
        // The local value is compared because the stored column can no longer be read after the
        // logout.
        var cash = UserDatas.Cash.Value;
        bench.Collection.GetRewardGem();
        Assert.Equal("카드 정보를 불러오지 못했습니다.", bench.MessageShown);
        Assert.Equal(cash, UserDatas.Cash.Value);
    }
}
