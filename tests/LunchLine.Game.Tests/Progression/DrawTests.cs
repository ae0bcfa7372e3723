/*
 * Checks the draw screen from payment to the closing of its panels, and the published odds. Paid
 * tests sign a guest in, tap an offer and wait for the service's answer before reading balances
 * and cards. The animation tests need no account: TestDraw and TestDraw11 deal chosen cards
 * directly, and frames are stepped to pass through the flips. The odds tests compare the boards
 * with the seed tables that the draws are made from.
 */
using System.Globalization;
using LunchLine.Backend.Content;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Content;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Progression;

public sealed class DrawTests
{
    /// <summary>
    /// Each row runs the paid-offer test once; the column name selects both the stored balance and
    /// the local value to check.
    /// </summary>
    public static TheoryData<string, string, int, int> Offers => new()
    {
        // button, currency column, price, cards
        { DrawPanelBuilder.DrawCardPath, "Coin", DrawUI.DrawPrice, 1 },
        { DrawPanelBuilder.Draw11CardPath, "Coin", DrawUI.Draw11Price, 11 },
        { DrawPanelBuilder.DrawGemCardPath, "Cash", DrawUI.GemDrawPrice, 1 },
        { DrawPanelBuilder.DrawGem11CardPath, "Cash", DrawUI.GemDraw11Price, 11 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_paid_offer_takes_the_price_and_stores_and_shows_its_cards_and_refuses_one_short(string button, string column, int price, int cards)
    {
        using var bench = new CardsBench();
        bench.OpenDraw();
        // The local counterpart of the stored column. SetColumn goes to the gateway, and the tap
        // has to bring this value up to date.
        var local = UserDatas.FindInt(column)!;

        // One short: the local value is refreshed from the backend and nothing is written.
        bench.SetColumn(column, price - 1);
        bench.Tap(bench.Draw, button);
        bench.WaitForDraw();
        Assert.Equal("재화가 부족합니다.", bench.MessageShown);
        Assert.Equal(price - 1, local.Value);
        Assert.Equal(price - 1, bench.Column(column));
        Assert.Empty(bench.OwnedCards());
        Assert.False(bench.Draw.drawPanel!.ActiveSelf || bench.Draw.draw11Panel!.ActiveSelf);
        bench.CloseMessage();

        // Exactly the price: pays and leaves 0.
        bench.SetColumn(column, price);
        bench.Tap(bench.Draw, button);
        bench.WaitForDraw();
        Assert.Null(bench.MessageShown);
        Assert.Equal(0, local.Value);
        Assert.Equal(0, bench.Column(column));
        // Copies are summed instead of rows counted, because a duplicate within eleven cards
        // raises a row's count rather than adding a row.
        Assert.Equal(cards, bench.OwnedCards().Values.Sum());
        var panel = cards == 1 ? bench.Draw.drawPanel! : bench.Draw.draw11Panel!;
        var views = cards == 1 ? bench.Draw.cardInversers : bench.Draw.card11Inversers;
        Assert.True(panel.ActiveSelf);
        // A fresh deal sets this counter to the number of card views on the panel; the panel's
        // closing brings it back to 0.
        Assert.Equal(views.Count, bench.Draw.inversedCard);
        Assert.All(views.Take(cards), v => Assert.True(bench.OwnedCards().ContainsKey(v.cardName)));
        Assert.All(views.Take(cards), v => Assert.False(v.isInversed));
        // Cards arrive face down and wait on the closed animation until they are tapped or
        // skipped.
        Assert.All(views.Take(cards), v => Assert.Equal(CardInverser.ClosedAnimation, v.sgFront!.State.GetCurrent(0)!.AnimationName));
    }

    [Fact]
    public void A_card_already_owned_shows_like_a_new_one_and_adds_a_copy()
    {
        using var bench = new CardsBench();
        var table = SeedData.Load(Path.Combine(ContentRoot.Find(), "backend")).CoinDraw;
        // Owning every card of the coin table makes any result a duplicate, so the test does not
        // depend on which card is drawn.
        foreach (var card in table)
            bench.GiveCard(card.ItemId, int.Parse(card.Star, CultureInfo.InvariantCulture), 3);
        bench.OpenDraw();
        bench.SetColumn("Coin", 500);

        bench.Tap(bench.Draw, DrawPanelBuilder.DrawCardPath);
        bench.WaitForDraw();

        var shown = bench.Draw.cardInversers[0];
        var owned = bench.OwnedCards();
        Assert.Equal(table.Count, owned.Count);
        Assert.Equal(4, owned[shown.cardName]);
        // One more copy than was given: a table of 30 cards would go from 90 copies to 91.
        Assert.Equal((table.Count * 3) + 1, owned.Values.Sum());
        Assert.True(bench.Draw.drawPanel!.ActiveSelf);
        Assert.False(shown.isInversed);
        Assert.Equal(300, UserDatas.Coin.Value);
    }

    [Fact]
    public void Overlapping_payments_do_not_start_from_the_same_balance()
    {
        using var bench = new CardsBench();
        bench.OpenDraw();
        // Enough for exactly one card, so a second payment that got through would show as a second
        // card or as a shortage notice.
        bench.SetColumn("Coin", DrawUI.DrawPrice);

        // Called directly and with no frame between them, since a second tap would be stopped by
        // the wait popup.
        bench.Draw.DrawCard();
        bench.Draw.DrawCard();
        // The wait popup lies over the offers while the first payment runs.
        Assert.False(bench.Host.Tap(bench.At(bench.Draw, DrawPanelBuilder.DrawCardPath)));
        bench.WaitForDraw();

        Assert.Equal(0, bench.Column("Coin"));
        Assert.Equal(1, bench.OwnedCards().Values.Sum());
        Assert.Null(bench.MessageShown);
    }

    [Fact]
    public void A_draw_that_fails_after_the_balance_check_takes_nothing()
    {
        using var bench = new CardsBench();
        bench.OpenDraw();
        // More than the price, so the balance check passes and the failure comes from the draw
        // with the table ID set next.
        bench.SetColumn("Coin", 500);
        bench.Draw.coinTableId = "0000";

        bench.Tap(bench.Draw, DrawPanelBuilder.DrawCardPath);
        bench.WaitForDraw();

        // The network error signs the player out and returns to the title; back in, the price is still there.
        Assert.True(bench.Popups.errorPopup!.ActiveSelf);
        Assert.False(ServerManager.isLogin);
        // The login flag is already down while the client may still be signed in; signing in again
        // has to wait for the service to finish the sign-out.
        Assert.True(bench.WaitFor(() => !bench.Client.IsSignedIn), "the sign-out did not answer");
        bench.SignInGuest();
        Assert.Equal(500, bench.Column("Coin"));
        Assert.Empty(bench.OwnedCards());
    }

    [Fact]
    public void Paid_draws_do_nothing_before_sign_in()
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        // Without an account both the paid and the ad button must return quietly: no payment under
        // way, no wait popup and no message.
        bench.Tap(bench.Draw, DrawPanelBuilder.Draw11CardPath);
        bench.Tap(bench.Draw, DrawPanelBuilder.AdDrawPath);
        Assert.False(bench.Draw.IsPaying);
        Assert.False(bench.Popups.waitPopup!.ActiveSelf);
        Assert.Null(bench.MessageShown);
    }

    /// <summary>
    /// The numbers after the rank are indexes of the one particle shown, with -1 for none. Rank 3
    /// gives glow 0, burst 1 and sparkle 0; rank 1 gives a burst of 0 and nothing else.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, -1)]
    [InlineData(2, -1, 0, -1)]
    [InlineData(3, 0, 1, 0)]
    [InlineData(4, 0, 1, 0)]
    [InlineData(5, 1, 2, 1)]
    public void The_glow_burst_and_skip_sparkle_follow_the_star_rank(int star, int glow, int burst, int sparkle)
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        var card = bench.Draw.cardInversers[0];
        // The glow belongs to the face-down card, so it is checked before the tap; the burst
        // appears with the flip.
        bench.Draw.TestDraw("card_01", 0, star);
        Assert.Equal(Shown(glow, 2), card.backParticle.Select(p => p.ActiveSelf));

        Assert.True(bench.Host.Tap(card));
        Assert.Equal(Shown(burst, 3), card.cardOpenParticle.Select(p => p.ActiveSelf));
        Assert.Equal(CardInverser.FlipAnimation(star), card.sgFront!.State.GetCurrent(0)!.AnimationName);
        Assert.Equal(CardInverser.FlipAnimation(star), card.sgBack!.State.GetCurrent(0)!.AnimationName);

        var small = bench.Draw.card11Inversers[0];
        bench.Draw.TestDraw11("card_01", 0, star);
        // Skipping goes straight to the open animation, where a tap would play the flip first.
        small.SkipOpen();
        Assert.Equal(Shown(sparkle, 2), small.skipParticle.Select(p => p.ActiveSelf));
        Assert.Equal(CardInverser.OpenAnimation(star), small.sgFront!.State.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void A_single_card_flips_on_a_tap_and_the_panel_closes_when_the_flip_completes()
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        var card = bench.Draw.cardInversers[0];
        bench.Draw.TestDraw("card_35", 0, 5);
        Assert.Equal(bench.Engine.Services.Resources.LoadPicture("cards/pictures/card_35"), card.cardImage!.Picture);
        // A second of frames without a tap must leave the card closed, so the flip is never
        // started by time alone.
        bench.Host.Step(60);
        Assert.Equal(CardInverser.ClosedAnimation, card.sgFront!.State.GetCurrent(0)!.AnimationName);

        Assert.True(bench.Host.Tap(card));
        Assert.True(card.isInversed);
        // A second tap during the flip must not count the card again: the counter stays at 1 until
        // the flip completes.
        bench.Host.Tap(card);
        Assert.Equal(1, bench.Draw.inversedCard);
        Assert.True(bench.Draw.drawPanel!.ActiveSelf);

        // The five-star flip lasts 1.92 s; its "complete" comes just before the end.
        bench.Host.Step(100);
        Assert.True(bench.Draw.drawPanel.ActiveSelf);
        bench.Host.Step(20);
        Assert.False(bench.Draw.drawPanel.ActiveSelf);
        Assert.Equal(0, bench.Draw.inversedCard);
    }

    [Fact]
    public void A_small_card_opens_on_the_presenter_and_is_left_open_when_its_flip_completes()
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        Deal11(bench);
        // The fourth card dealt is number 23 with rank 4, and it opens through the shared
        // presenter rather than flipping in place.
        var small = bench.Draw.card11Inversers[3];
        var presenter = small.cardPresenter!;

        Assert.True(bench.Host.Tap(small));
        Assert.True(presenter.GameObject.ActiveSelf);
        Assert.Equal(small.cardName, presenter.cardName);
        Assert.Equal(CardInverser.FlipAnimation(small.star), presenter.sgFront!.State.GetCurrent(0)!.AnimationName);
        // While the presenter flips, the other cards lie under its catcher.
        Assert.False(bench.Host.Tap(bench.Draw.card11Inversers[4]));
        Assert.False(bench.Draw.card11Inversers[4].isInversed);

        Assert.True(bench.WaitFor(() => !presenter.GameObject.ActiveSelf));
        Assert.Equal(CardInverser.OpenAnimation(small.star), small.sgFront!.State.GetCurrent(0)!.AnimationName);
        // Opening one card by hand does not lower the counter, so the panel stays up for the other
        // ten.
        Assert.Equal(11, bench.Draw.inversedCard);
        Assert.True(bench.Draw.draw11Panel!.ActiveSelf);
    }

    [Fact]
    public void Skip_opens_the_rest_and_closes_the_panel_2_seconds_later_but_not_while_a_card_is_hidden()
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        Deal11(bench);
        var cards = bench.Draw.card11Inversers;

        // One hidden card makes Skip refuse as a whole: none of the others opens either.
        cards[5].GameObject.SetActive(false);
        bench.Tap(bench.Draw, DrawPanelBuilder.SkipPath);
        Assert.All(cards, c => Assert.False(c.isInversed));
        cards[5].GameObject.SetActive(true);

        bench.Tap(bench.Draw, DrawPanelBuilder.SkipPath);
        Assert.All(cards, c => Assert.True(c.isInversed));
        Assert.All(cards, c => Assert.Equal(CardInverser.OpenAnimation(c.star), c.sgFront!.State.GetCurrent(0)!.AnimationName));
        // The counter drops to 0 at once, while the panel stays up for two more seconds so the
        // cards can be seen.
        Assert.Equal(0, bench.Draw.inversedCard);
        // 110 frames are 1.83 s, just short of the delay; 15 more make 2.08 s.
        bench.Host.Step(110);
        Assert.True(bench.Draw.draw11Panel!.ActiveSelf);
        bench.Host.Step(15);
        Assert.False(bench.Draw.draw11Panel.ActiveSelf);
    }

    [Fact]
    public void Skip_after_every_card_was_opened_by_hand_still_closes_the_panel()
    {
        using var bench = new CardsBench(signIn: false);
        bench.OpenDraw();
        Deal11(bench);
        foreach (var card in bench.Draw.card11Inversers)
        {
            Assert.True(bench.Host.Tap(card));
            // The presenter blocks taps while it is shown, so each flip must end before the next
            // card can be reached.
            Assert.True(bench.WaitFor(() => !card.cardPresenter!.GameObject.ActiveSelf));
        }

        // The tap has to land on Skip, which also proves that the panel did not close by itself
        // after the last card.
        bench.Tap(bench.Draw, DrawPanelBuilder.SkipPath);
        bench.Host.Step(125);
        Assert.False(bench.Draw.draw11Panel!.ActiveSelf);
    }

    [Fact]
    public void The_odds_board_publishes_the_share_of_each_star_rank_of_both_tables()
    {
        using var bench = new CardsBench();
        bench.OpenDraw();
        var seed = SeedData.Load(Path.Combine(ContentRoot.Find(), "backend"));
        var boards = bench.Draw.GameObject.GetComponentsInChildren<DrawOdds>();
        Assert.Equal(2, boards.Count);
        Assert.True(bench.WaitFor(() => boards.All(b => b.Shown.Count > 0)));

        // The boards come in a fixed order, coin table first and gem table second.
        foreach (var (board, table) in new[] { (boards[0], seed.CoinDraw), (boards[1], seed.GemDraw) })
        {
            var total = table.Sum(c => (decimal)c.Weight);
            // A rank's share is its cards' weights over the table's total, to two decimals:
            // weights of 30 in a total of 400 give 7.5 percent.
            foreach (var group in table.GroupBy(c => int.Parse(c.Star, CultureInfo.InvariantCulture)))
                Assert.Equal(Math.Round(group.Sum(c => c.Weight) * 100m / total, 2), board.Shown[group.Key]);
            // Each share is rounded by itself, by up to 0.005, so the sum may miss 100 slightly.
            Assert.InRange(board.Shown.Values.Sum(), 99.9m, 100.1m);
            var top = board.rows[0];
            // The first row carries the highest rank and shows it as that many lit stars.
            Assert.Equal(board.Shown.Keys.Max(), top.stars.Count(s => s.GameObject.ActiveSelf));
            Assert.Equal(DrawOdds.FormatPercent(board.Shown[board.Shown.Keys.Max()]), top.percent!.Text);
        }
    }

    [Fact]
    public void Odds_that_cannot_be_read_say_so_instead_of_showing_numbers()
    {
        using var bench = new CardsBench();
        // The screen is still closed, so hidden objects must be searched too; the ID is replaced
        // before opening so that the first read uses it.
        var board = bench.Draw.GameObject.GetComponentsInChildren<DrawOdds>(includeHidden: true)[0];
        board.tableId = "0000";
        bench.OpenDraw();

        // The label's key is compared, not its text, so the check does not depend on the selected
        // language.
        Assert.True(bench.WaitFor(() => board.statusText!.GetComponent<LunchLine.Platform.Localization.LocalizedLabel>()!.Key == "확률을 불러오지 못했습니다."));
        Assert.Empty(board.Shown);
        Assert.All(board.rows, r => Assert.False(r.root!.ActiveSelf));
        Assert.True(board.statusText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Deals cards 20 to 30 into slots 0 to 10 with ranks cycling 1 to 5, so slot 4 has rank 5 and
    /// slot 5 rank 1 again. The closing step lets a frame pass before the first tap.
    /// </summary>
    private static void Deal11(CardsBench bench)
    {
        for (var i = 0; i < 11; i++)
            bench.Draw.TestDraw11(SpriteContainer.CardId(i + 20), i, 1 + (i % 5));
        bench.Host.Step();
    }

    /// <summary>
    /// The expected visibility of a set of particles: Shown(1, 3) is false, true, false, and an
    /// index of -1 matches none and gives all false.
    /// </summary>
    private static bool[] Shown(int index, int count) => [.. Enumerable.Range(0, count).Select(i => i == index)];
}
