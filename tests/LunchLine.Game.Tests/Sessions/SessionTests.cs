/*
 * Runs complete sessions on a SessionBench: guest sign-in, a game started from the lobby, the
 * result page, the ranking, then replay or exit to the title. Each test signs in first and waits
 * for the result panel in real time, because the backend answers from its own threads; other steps
 * run on the fixed frame time. Buttons are tapped by scene path. Coin checks are relative to the
 * balance read before play, so they do not depend on what a new guest starts with.
 */
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Sessions;

/// <summary>Whole sessions through the real scene: lobby, game, result, ranking, replay, with the coins on the backend.</summary>
public class SessionTests
{
    [Fact]
    public void Two_games_book_their_coins_once_each_and_replay_returns_to_the_lobby()
    {
        using var session = new SessionBench(new AppOptions { Ads = AdsMode.Off });
        session.SignInAndOpenLobby();
        var bench = session.Bench;
        // A new guest is offered the first bonus-time price, so this also shows that the lobby was
        // filled from the loaded stage table.
        Assert.Equal(StageDatas.bonusPrices[0].ToString(System.Globalization.CultureInfo.InvariantCulture), session.Lobby.bonusTimePriceText!.Text);
        var coinsBefore = session.Stored("Coin");

        session.PlayGame(perfect: 3);
        Assert.True(session.WaitFor(() => session.Result.resultUI!.ActiveSelf));
        Assert.Equal("+3", session.Result.goldText!.Text);
        bench.RunSeconds(1.1f);
        Assert.Equal("End2", bench.Sounds[^1]);

        session.Tap("Result/Panel/Pop/Take");
        Assert.False(session.Result.resultUI!.ActiveSelf);
        var rank = session.Rank;
        Assert.True(rank.rankUI!.ActiveSelf);
        Assert.Equal(1, rank.rank);
        Assert.Equal("3", rank.goldText!.Text);
        Assert.Equal(rank.scoreText!.Text, rank.myScoreText!.Text);
        Assert.Equal("Stamp2", rank.state!.GetCurrent(0)!.AnimationName); // a first game is a new best
        Assert.Equal(coinsBefore + 3, session.Stored("Coin"));
        Assert.Equal(coinsBefore + 3, UserDatas.Coin.Value);

        // A second press of either button after the result books nothing more.
        bench.Game.EndGame();
        // Both calls go straight to the game, since the result panel that holds the buttons is
        // already hidden and could not be tapped.
        bench.Game.EndGameWith2XCoin();
        Assert.Equal(coinsBefore + 3, session.Stored("Coin"));

        // Marks the end of the sounds so far, so the lobby music must be heard after the replay
        // tap and not merely at sign-in.
        var heard = bench.Sounds.Count;
        session.Tap("Ranking/Panel/Replay");
        Assert.False(rank.rankUI!.ActiveSelf);
        Assert.Contains("UpgradeBGM", bench.Sounds.Skip(heard));
        Assert.True(session.WaitFor(() => session.Lobby.upgradeUI!.ActiveInHierarchy && !bench.Popups.waitPopup!.ActiveSelf));
        Assert.Equal(0.6f, session.Lobby.GetComponent<Platform.UI.Image>()!.Alpha, 2);

        session.PlayGame(perfect: 1);
        Assert.True(session.WaitFor(() => session.Result.resultUI!.ActiveSelf));
        session.Tap("Result/Panel/Pop/Take");
        Assert.Equal("Stamp", rank.state!.GetCurrent(0)!.AnimationName); // fewer points than the first game
        Assert.Equal(coinsBefore + 4, session.Stored("Coin"));
        // The best score stays at the first game's 30, three perfect meals at 10 each; the second
        // game's 10 neither replaces it nor adds to it, while its coin does add to the balance.
        Assert.Equal(30, session.Stored("score"));
    }

    [Fact]
    public void A_soup_landing_after_the_bell_adds_no_meal_to_the_coins_shown()
    {
        using var session = new SessionBench(new AppOptions { Ads = AdsMode.Off });
        session.SignInAndOpenLobby();
        var bench = session.Bench;
        session.Tap("Lobby/Content/StartGame");
        bench.StartPlaying();
        var game = bench.Game;
        game.currentTime = 5.05f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.afterPlay, 5f);
        bench.Tap(bench.RightSide);
        bench.Tap(bench.RightSauce);
        bench.Tap(bench.RightRice);
        // The soup is served by the magic ladle and lands half a second later: let the clock run out first.
        game.currentTime = 0.1f;
        bench.RunUntil(() => game.state == MainGame.MainGameState.timeOver, 2f);
        // Read at the bell, while the soup is still in the air. The second that follows outlasts
        // its half-second flight, so a late count would show up as a difference.
        var shown = game.perfectScore;
        bench.RunSeconds(1f);
        Assert.Equal(shown, game.perfectScore);
        Assert.True(session.WaitFor(() => session.Result.resultUI!.ActiveSelf));
        Assert.Equal("+" + shown, session.Result.goldText!.Text);
    }

    /// <summary>
    /// Both rows serve three perfect meals: watching to the end books 3 x 2 = 6, closing early
    /// leaves 3 to be taken the plain way.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    public void Doubling_pays_twice_the_coins_only_for_an_ad_watched_to_the_end(bool watch, int booked)
    {
        using var session = new SessionBench(Presentation.StandInAdsTests.Quick());
        session.SignInAndOpenLobby();
        var bench = session.Bench;
        var coinsBefore = session.Stored("Coin");
        session.PlayGame(perfect: 3);
        Assert.True(session.WaitFor(() => session.Result.resultUI!.ActiveSelf));
        Presentation.StandInAdsTests.WaitLoaded(bench);

        session.Tap("Result/Panel/Pop/Double");
        bench.Step();
        var overlay = bench.Engine.FindObjectOfType<Platform.Ads.AdOverlay>()!;
        // Only the watched row lets the ad run; in the other, the close tap comes one frame after
        // the ad was asked for.
        if (watch)
            bench.RunSeconds(1.1f);
        Assert.True(bench.Host.Tap(overlay.CloseButton));
        if (watch)
        {
            // Behind the wait popup for a second, then the doubled result.
            Assert.True(bench.Popups.waitPopup!.ActiveSelf);
            Assert.True(session.Result.resultUI!.ActiveSelf);
            bench.RunSeconds(1.1f);
        }
        else
        {
            // Waits as long as the doubled path does, so a doubling paid by mistake after an early
            // close would have time to appear.
            bench.RunSeconds(1.1f);
            Assert.True(session.Result.resultUI!.ActiveSelf); // the plain coins are still there to take
            session.Tap("Result/Panel/Pop/Take");
        }
        Assert.False(session.Result.resultUI.ActiveSelf);
        Assert.False(bench.Popups.waitPopup!.ActiveSelf);
        Assert.Equal(booked.ToString(System.Globalization.CultureInfo.InvariantCulture), session.Rank.goldText!.Text);
        Assert.Equal(coinsBefore + booked, session.Stored("Coin"));

        // Exit to the title goes through an interstitial and on once the player is back.
        session.Tap("Ranking/Panel/Exit");
        bench.Step();
        var between = bench.Engine.FindObjectOfType<Platform.Ads.AdOverlay>()!;
        // Tells this ad apart from the rewarded one above: nothing is paid for it.
        Assert.False(between.IsRewarded);
        bench.RunSeconds(0.6f);
        Assert.True(bench.Host.Tap(between.CloseButton));
        bench.Step(2);
        Assert.Equal("Title", bench.Engine.Scenes.ActiveSceneName);
    }
}
