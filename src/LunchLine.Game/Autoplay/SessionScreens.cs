using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Progression;
using LunchLine.Game.Serving;
using LunchLine.Platform.Ads;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Autoplay;

/// <summary>
/// The screens around a game as the bot sees them: the lobby (buy what the coins allow, then start), the result (take
/// the coins or try to double them), the ranking (replay). Each answer is the button a person would press now and
/// how long they would look first.
/// </summary>
public sealed class SessionScreens(UpgradeUI lobby, ResultPage result, RankUI rank, RePlayUI replay)
{
    /// <summary>Chance that the bot tries to double the coins with an advertisement.</summary>
    public float doubleRate = 0.5f;

    // This game's plan at the result: null undecided, true double (until the double button was pressed), false take.
    private bool? _double;
    private Button? _twice;

    public UpgradeUI Lobby { get; } = lobby;

    public ResultPage Result { get; } = result;

    public RankUI Rank { get; } = rank;

    public RePlayUI Replay { get; } = replay;

    /// <summary>Results taken so far (one per game) and the coins the result pages showed for them.</summary>
    public int ResultsTaken { get; private set; }

    public long CoinsShown { get; private set; }

    public (Button Button, float MinSeconds, float MaxSeconds)? Next(IRandomSource random, MainGame? game)
    {
        // An advertisement on screen: watch it until closing loses nothing, then close it.
        if (Lobby.Engine.FindObjectOfType<AdOverlay>() is { } ad)
            return ad.Finished ? (ad.CloseButton, 0.4f, 0.9f) : null;
        var popups = PopUpCanvas.Instance;
        if (popups.waitPopup is { ActiveInHierarchy: true } || popups.loadingPopup is { ActiveInHierarchy: true })
            return null;
        if (popups.messagePopup is { ActiveInHierarchy: true } message && message.GetComponentInChildren<Button>() is { } ok)
            return (ok, 0.6f, 1.0f);
        if (Lobby.upgradeUI is { ActiveInHierarchy: true } content)
            return (LobbyChoice(content), 0.5f, 1.0f);
        if (Result.resultUI is { ActiveInHierarchy: true } panel && game is { ResultRaised: false, IsDoubling: false })
        {
            var take = panel.Find("Pop/Take")!.GetComponent<Button>()!;
            var twice = panel.Find("Pop/Double")!.GetComponent<Button>()!;
            _twice = twice;
            // One try to double per game: when no advertisement was ready the page stays and the bot takes the coins.
            _double ??= random.Value01() < doubleRate;
            return _double.Value ? (twice, 2.5f, 3.5f) : (take, 2.0f, 3.0f);
        }
        if (Replay.replayUIParent is { ActiveInHierarchy: true } ranking && ranking.Find("Replay")?.GetComponent<Button>() is { } again)
            return (again, 2.5f, 3.5f);
        return null;
    }

    /// <summary>The bot pressed a button.</summary>
    public void Pressed(Button button)
    {
        if (ReferenceEquals(button, _twice))
            _double = false;
    }

    /// <summary>A game's result has been raised: counts the coins it carried.</summary>
    public void Booked(int coins)
    {
        ResultsTaken++;
        CoinsShown += coins;
        _double = null;
    }

    private static Button LobbyChoice(GameObject content)
    {
        var bonus = Buy(content, "BonusTime", UserDatas.BonusTimeLevel.Value, StageDatas.bonusPrices);
        var ladle = Buy(content, "MagicLadle", UserDatas.MagicLadleLevel.Value, StageDatas.magicPrices);
        // The cheaper upgrade first; start once neither is affordable.
        return (bonus, ladle) switch
        {
            ({ } b, { } l) => b.Price <= l.Price ? b.Button : l.Button,
            ({ } b, null) => b.Button,
            (null, { } l) => l.Button,
            _ => content.Find("StartGame")!.GetComponent<Button>()!,
        };
    }

    private static (Button Button, int Price)? Buy(GameObject content, string row, int level, List<int> prices)
    {
        if (level >= UpgradeUI.MaxLevel || level >= prices.Count || UserDatas.Coin.Value < prices[level])
            return null;
        return content.Find("Panel/" + row + "/Buy")?.GetComponent<Button>() is { } button ? (button, prices[level]) : null;
    }
}
