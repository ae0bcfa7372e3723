/*
 * Checks the ad-paid card draw: its limit of five a day, the reward that depends on the ad being
 * watched through, and the counter's reset on a new day. Each test seeds the player's columns
 * through CardsBench, opens the draw screen and taps the ad button. A finished or abandoned ad is
 * then played out as focus changes on the host. Results are read both from the screen's label and
 * from the stored columns, so the two must agree.
 */
using LunchLine.Game.Presentation;
using LunchLine.Game.Scenes;

namespace LunchLine.Game.Tests.Progression;

public sealed class AdDrawTests
{
    [Fact]
    public void At_4_ad_draws_one_more_gives_a_free_card_and_at_5_the_button_does_nothing()
    {
        using var bench = new CardsBench();
        var today = bench.Gateway.GetServerTimeDate();
        bench.SetColumn("adCount", 4);
        // With today's date stored, opening the screen keeps the 4; any other date would reset it
        // to 0, as the reset test shows.
        bench.SetColumn("lastAdDay", today);
        bench.SetColumn("Coin", 50);
        bench.OpenDraw();
        Assert.Equal("4/5", bench.Draw.adCountText!.Text);

        var ads = ADsManager.Instance;
        bench.Tap(bench.Draw, DrawPanelBuilder.AdDrawPath);
        Assert.NotNull(ads.rewardCallback);
        WatchToTheEnd(bench, ads);
        Assert.True(bench.Popups.waitPopup!.ActiveSelf);
        bench.Host.RunSeconds(1.1f);
        bench.WaitForDraw();

        Assert.Equal("5/5", bench.Draw.adCountText.Text);
        Assert.Equal(5, bench.Column("adCount"));
        Assert.Equal(1, bench.OwnedCards().Values.Sum());
        Assert.True(bench.Draw.drawPanel!.ActiveSelf);
        Assert.Equal(50, bench.Column("Coin"));

        bench.Draw.drawPanel.SetActive(false);
        // Cleared by hand so that a null after the next tap proves the button registered no new
        // callback.
        ads.rewardCallback = null;
        bench.Tap(bench.Draw, DrawPanelBuilder.AdDrawPath);
        Assert.Null(ads.rewardCallback);
        Assert.False(bench.Popups.waitPopup.ActiveSelf);
        Assert.Null(bench.MessageShown);

        // The same day keeps the count.
        bench.Draw.CheckAdsCount();
        Assert.Equal("5/5", bench.Draw.adCountText.Text);
    }

    [Fact]
    public void An_ad_not_watched_to_the_end_gives_nothing()
    {
        using var bench = new CardsBench();
        bench.OpenDraw();
        var ads = ADsManager.Instance;
        bench.Tap(bench.Draw, DrawPanelBuilder.AdDrawPath);
        // Focus leaves and returns as after a real ad, but the reward flag is not set in between,
        // so no card is drawn and the counter stays at 0.
        bench.Host.SetFocus(false);
        bench.Host.SetFocus(true);
        bench.Host.RunSeconds(1.5f);

        Assert.Equal(0, bench.Column("adCount"));
        Assert.Empty(bench.OwnedCards());
        Assert.Equal("0/5", bench.Draw.adCountText!.Text);
    }

    [Theory]
    [InlineData(0)] // never reset
    [InlineData(1)] // yesterday
    [InlineData(2)] // the same day of the month, a month ago (stored as the full date)
    [InlineData(3)] // the day of the month alone, as counters stored before held it
    public void The_first_visit_of_a_new_day_resets_the_counter(int lastVisit)
    {
        using var bench = new CardsBench();
        var today = bench.Gateway.GetServerTimeDate();
        // The server date is one number, year, month and day in decimal digits: 20240315 splits
        // into 2024, 3 and 15.
        var date = new DateOnly(today / 10000, today / 100 % 100, today % 100);
        var last = lastVisit switch
        {
            0 => 0,
            1 => AsNumber(date.AddDays(-1)),
            2 => AsNumber(date.AddMonths(-1)),
            _ => date.Day,
        };
        bench.SetColumn("adCount", 5);
        bench.SetColumn("lastAdDay", last);

        bench.OpenDraw();

        Assert.Equal("0/5", bench.Draw.adCountText!.Text);
        Assert.Equal(0, bench.Column("adCount"));
        Assert.Equal(today, bench.Column("lastAdDay"));
    }

    private static int AsNumber(DateOnly d) => (d.Year * 10000) + (d.Month * 100) + d.Day;

    // The ads SDK reports the reward on its own thread, then the app gets the focus back from the ad.
    private static void WatchToTheEnd(CardsBench bench, ADsManager ads)
    {
        bench.Host.SetFocus(false);
        // Must be set before the focus comes back, because the return of focus without it counts
        // as an unfinished ad.
        ads.reward = true;
        bench.Host.SetFocus(true);
    }
}
