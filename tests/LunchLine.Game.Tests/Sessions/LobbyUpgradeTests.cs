using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Progression;
using LunchLine.Game.Serving;

namespace LunchLine.Game.Tests.Sessions;

/// <summary>The lobby's purchases against the real backend: the coins and the level move together or not at all.</summary>
public class LobbyUpgradeTests
{
    /// <summary>A transport that refuses one operation on demand, as a service failing mid-purchase does.</summary>
    private sealed class FailingTransport(IBackendTransport inner) : IBackendTransport
    {
        public volatile string? failOperation;

        /// <summary>The player's row as the service held it when the refused call came.</summary>
        public JsonNode? rowAtFailure;

        public string Kind => inner.Kind;

        public async Task<BackendResult> SendAsync(string operation, JsonObject? args, string? bearerToken, CancellationToken cancellation)
        {
            if (operation != failOperation)
                return await inner.SendAsync(operation, args, bearerToken, cancellation);
            var rows = await inner.SendAsync(Operations.TableGet, new JsonObject { ["table"] = ServerManager.DataTable }, bearerToken, cancellation);
            rowAtFailure = rows.Json?["rows"]?[0];
            return BackendResult.Fail("500", "the service failed");
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>Sets the player's coins and bonus-time level on the backend and reopens the lobby, which reloads them.</summary>
    private static void Given(SessionBench session, int coins, int level)
    {
        var gateway = session.Gateway;
        Assert.True(gateway.UpdateUserData("Coin", coins, ServerManager.DataTable));
        Assert.True(gateway.UpdateUserData("BonusTimeLevel", level, ServerManager.DataTable));
        UserDatas.Coin.Value = coins;
        session.Lobby.GameObject.SetActive(false);
        MainGame.I!.ReadyGame();
        Assert.True(session.WaitFor(() => session.Lobby.upgradeUI!.ActiveInHierarchy && !session.Bench.Popups.waitPopup!.ActiveSelf));
        Assert.Equal(level, UserDatas.BonusTimeLevel.Value);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(0, 0, true)]     // exactly the price: bought, nothing left
    [InlineData(28, 0, true)]    // the last level there is
    [InlineData(0, -1, false)]   // one coin short
    [InlineData(29, 5000, false)] // already at the top
    public void A_purchase_takes_the_price_and_raises_the_level_together(int level, int extraCoins, bool bought)
    {
        using var session = new SessionBench(new AppOptions { Ads = AdsMode.Off });
        session.SignInAndOpenLobby();
        var price = level < StageDatas.bonusPrices.Count ? StageDatas.bonusPrices[level] : 0;
        var coins = price + extraCoins;
        Given(session, coins, level);

        session.Tap("Lobby/Content/Panel/BonusTime/Buy");
        Assert.True(session.WaitFor(() => !session.Bench.Popups.waitPopup!.ActiveSelf));

        Assert.Equal(bought ? level + 1 : level, session.Stored("BonusTimeLevel"));
        Assert.Equal(bought ? extraCoins : coins, session.Stored("Coin"));
        Assert.Equal(session.Stored("Coin"), UserDatas.Coin.Value);
        Assert.Equal(session.Stored("BonusTimeLevel"), UserDatas.BonusTimeLevel.Value);
        var message = session.Bench.Popups.messageLocalEvent!.Key;
        Assert.Equal(!bought, session.Bench.Popups.messagePopup!.ActiveSelf);
        if (!bought)
            Assert.Equal(level >= UpgradeUI.MaxLevel ? UpgradeUI.MaxLevelMessage : UpgradeUI.NotEnoughMessage, message);
        if (bought)
        {
            Assert.Equal(Text(StageDatas.bonusPrices[level + 1]), session.Lobby.bonusTimePriceText!.Text);
            Assert.Equal(UpgradeUI.AddedSeconds(StageDatas.bonusTimes, level + 1), session.Lobby.countAddStr);
            Assert.Contains("UpBtn", session.Bench.Sounds);
        }
    }

    [Fact]
    public void A_failing_write_keeps_both_the_coins_and_the_level()
    {
        FailingTransport? failing = null;
        var folder = Directory.CreateTempSubdirectory("lunchline-session-").FullName;
        var embedded = TestBackend.Embedded(folder);
        using var session = new SessionBench(new AppOptions
        {
            Ads = AdsMode.Off,
            Backend = embedded with { Transport = f => failing = new FailingTransport(embedded.Transport!(f)) },
        }, folder);
        session.SignInAndOpenLobby();
        Given(session, 500, 3);

        Assert.Equal((500, 3), (session.Stored("Coin"), session.Stored("BonusTimeLevel")));
        failing!.failOperation = Operations.TableTransaction;
        session.Tap("Lobby/Content/Panel/BonusTime/Buy");
        Assert.True(session.WaitFor(() => session.Bench.Popups.errorPopup!.ActiveSelf));
        failing.failOperation = null;

        Assert.False(session.Bench.Popups.waitPopup!.ActiveSelf);
        Assert.Equal(("500", "3"), (failing.rowAtFailure?["Coin"]?["N"]?.ToString(), failing.rowAtFailure?["BonusTimeLevel"]?["N"]?.ToString()));
        // The error signs the player out and returns to the title, as every failed write does.
        Assert.True(session.WaitFor(() => session.Bench.Engine.Scenes.ActiveSceneName == "Title"));
    }

    [Fact]
    public void Two_purchases_from_one_balance_pay_once()
    {
        using var session = new SessionBench(new AppOptions { Ads = AdsMode.Off });
        session.SignInAndOpenLobby();
        var price = StageDatas.bonusPrices[4];
        Given(session, price + 1, 4);

        // Two presses in one frame: the second finds the first purchase under way.
        session.Lobby.UpgradeBonusTime();
        session.Lobby.UpgradeBonusTime();
        Assert.True(session.WaitFor(() => !session.Lobby.IsBuying && !session.Bench.Popups.waitPopup!.ActiveSelf));
        Assert.Equal((1, 5), (session.Stored("Coin"), session.Stored("BonusTimeLevel")));

        // Two purchases that both read the same balance and level (two devices of one player): one of them wins.
        Given(session, 2 * StageDatas.bonusPrices[5], 5);
        var outcomes = new List<string>();
        for (var i = 0; i < 2; i++)
            session.Gateway.ABuyLevel("Coin", "BonusTimeLevel", 5, StageDatas.bonusPrices[5], _ => outcomes.Add("bought"), r => outcomes.Add(r.StatusCode));
        Assert.True(session.WaitFor(() => outcomes.Count == 2));
        Assert.Equal(["409", "bought"], outcomes.Order());
        Assert.Equal((StageDatas.bonusPrices[5], 6), (session.Stored("Coin"), session.Stored("BonusTimeLevel")));
    }
}
