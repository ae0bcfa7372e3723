using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Progression;

/// <summary>
/// The card draw: one or eleven cards for coins or cash, or one for a rewarded advertisement up to five times a
/// day, shown face down on the single-card or the eleven-card panel and opened by the player.
/// </summary>
/// <remarks>
/// A paid draw takes its price and stores its cards in one backend transaction, so a draw that fails after the
/// balance was checked takes nothing. Only one payment runs at a time: a second one would start from the same balance.
/// </remarks>
public sealed class DrawUI : Component
{
    public const int DrawPrice = 200;
    public const int Draw11Price = 2000;
    public const int GemDrawPrice = 20;
    public const int GemDraw11Price = 200;
    public const int MaxAdDraws = 5;
    public const string NotEnoughText = "재화가 부족합니다.";

    public GameObject? drawPanel;
    public GameObject? draw11Panel;
    public List<CardInverser> cardInversers = [];
    public List<CardInverser> card11Inversers = [];
    public Label? adCountText;

    /// <summary>Cards of the current presentation still to be opened.</summary>
    public int inversedCard;

    /// <summary>The probability tables; empty takes the gateway's settings.</summary>
    public string coinTableId = string.Empty;
    public string gemTableId = string.Empty;

    private bool _paying;
    private ILogger? _log;

    /// <summary>True from the start of a payment (or an advertisement draw) until its answer is in.</summary>
    public bool IsPaying => _paying;

    private ILogger Log => _log ??= Engine.Log(nameof(DrawUI));

    public void DrawCard() => CheckCash("Coin", UserDatas.Coin, DrawPrice, 1, isGem: false);

    public void Draw11Card() => CheckCash("Coin", UserDatas.Coin, Draw11Price, 11, isGem: false);

    public void DrawGemCard() => CheckCash("Cash", UserDatas.Cash, GemDrawPrice, 1, isGem: true);

    public void DrawGem11Card() => CheckCash("Cash", UserDatas.Cash, GemDraw11Price, 11, isGem: true);

    /// <summary>
    /// Reads the balance behind the wait popup and, when it covers the price, pays and draws in one request.
    /// The local value follows the backend: the balance read, then the balance left after the draw.
    /// </summary>
    public void CheckCash(string currencyName, Ref<int> currencyData, int price, int cards, bool isGem)
    {
        ArgumentNullException.ThrowIfNull(currencyData);
        if (!ServerManager.isLogin || _paying)
            return;
        _paying = true;
        var popups = PopUpCanvas.Instance;
        popups.OpenWaitPopup();
        ServerManager.Instance.AGetIntUserData(currencyName, x =>
        {
            currencyData.Value = x;
            if (x < price)
            {
                EndPayment();
                popups.OpenMessagePopup(NotEnoughText);
                return;
            }
            DrawCardCo(cards, isGem, currencyName, currencyData, price);
        }, _ => EndPayment());
    }

    /// <summary>Draws <paramref name="count"/> cards and stores them, paying <paramref name="price"/> from the column when one is named.</summary>
    public void DrawCardCo(int count, bool isGem, string? payColumn = null, Ref<int>? currencyData = null, int price = 0)
    {
        var gateway = ServerManager.Instance;
        var table = isGem ? TableId(gemTableId, gateway.gemDrawTableId) : TableId(coinTableId, gateway.coinDrawTableId);
        gateway.DrawAndKeepCards(table, count, payColumn, price, answer =>
        {
            if (currencyData is not null && ReadNumber(answer["balance"]) is { } left)
                currencyData.Value = left;
            EndPayment();
            Present(answer, count);
        }, failure =>
        {
            EndPayment();
            if (failure.StatusCode != ServerManager.NotEnoughStatus || payColumn is null || currencyData is null)
                return;
            // Spent elsewhere since the read: the backend refused, nothing was taken.
            PopUpCanvas.Instance.OpenMessagePopup(NotEnoughText);
            gateway.AGetIntUserData(payColumn, v => currencyData.Value = v, null);
        });
    }

    public void TestDraw(string itemName, int idx, int star)
    {
        inversedCard = cardInversers.Count;
        drawPanel?.SetActive(true);
        if (idx >= 0 && idx < cardInversers.Count)
            cardInversers[idx].SetCard(itemName, star);
    }

    public void TestDraw11(string itemName, int idx, int star)
    {
        inversedCard = card11Inversers.Count;
        draw11Panel?.SetActive(true);
        if (idx >= 0 && idx < card11Inversers.Count)
            card11Inversers[idx].SetCard(itemName, star);
    }

    /// <summary>A card of the single-card panel has finished opening; the last one closes the panels.</summary>
    public void Inverse()
    {
        if (inversedCard-- != 1)
            return;
        drawPanel?.SetActive(false);
        draw11Panel?.SetActive(false);
    }

    /// <summary>Opens every card of the eleven-card panel at once and closes the panel 2 seconds later.</summary>
    public void Skip()
    {
        if (inversedCard <= 0 || card11Inversers.Any(c => !c.GameObject.ActiveSelf))
            return;
        foreach (var card in card11Inversers)
            card.SkipOpen();
        inversedCard = 0;
        Utils.DelayCall(this, 2f, () => draw11Panel?.SetActive(false));
    }

    /// <summary>
    /// Resets the advertisement counter on the first visit of a new day and shows it. The day is kept as the full
    /// date (yyyymmdd), so a visit a month later on the same day of the month is a new day too.
    /// </summary>
    public void CheckAdsCount()
    {
        if (!ServerManager.isLogin)
            return;
        var gateway = ServerManager.Instance;
        var today = gateway.GetServerTimeDate();
        if (today != 0 && today != gateway.GetIntUserData("lastAdDay"))
        {
            gateway.UpdateUserData("adCount", 0, ServerManager.DataTable);
            gateway.UpdateUserData("lastAdDay", today, ServerManager.DataTable);
        }
        ShowAdCount(gateway.GetIntUserData("adCount"));
    }

    /// <summary>One free card from the coin table for a rewarded advertisement watched to the end, up to five a day.</summary>
    public void ShowAdsAndDraw()
    {
        if (!ServerManager.isLogin || _paying)
            return;
        var gateway = ServerManager.Instance;
        var n = gateway.GetIntUserData("adCount");
        if (n > MaxAdDraws - 1)
            return;
        ADsManager.Instance.ShowRewardAD(() =>
        {
            if (_paying)
                return;
            _paying = true;
            var popups = PopUpCanvas.Instance;
            popups.OpenWaitPopup();
            // Waited on the persistent popup layer, so closing this screen cannot leave the wait popup open.
            Utils.DelayCall(popups, 1f, () =>
            {
                DrawCardCo(1, isGem: false);
                gateway.UpdateUserData("adCount", n + 1, ServerManager.DataTable);
                ShowAdCount(n + 1);
                popups.CloseWaitPopup();
            });
        });
    }

    protected override void OnCreate()
    {
        if (drawPanel is null)
            return;
        foreach (var child in drawPanel.Children)
        {
            if (child.GetComponent<CardInverser>() is not { } view)
                continue;
            view.CompleteEvent.AddListener(Inverse);
            cardInversers.Add(view);
        }
    }

    protected override void OnShow() => CheckAdsCount();

    private void Present(JsonNode answer, int count)
    {
        if (answer["elements"] is not JsonArray elements)
            return;
        for (var i = 0; i < count && i < elements.Count; i++)
        {
            var name = elements[i]?["itemID"]?["S"]?.ToString() ?? string.Empty;
            var starText = elements[i]?["star"]?["S"]?.ToString();
            var star = int.TryParse(starText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1;
            if (count == 1)
                TestDraw(name, i, star);
            else
                TestDraw11(name, i, star);
            Log.LogInformation("카드 뽑음 :{Name}", name);
        }
    }

    private void EndPayment()
    {
        _paying = false;
        PopUpCanvas.Instance.CloseWaitPopup();
    }

    private void ShowAdCount(int count)
    {
        if (adCountText is not null)
            adCountText.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + MaxAdDraws.ToString(CultureInfo.InvariantCulture);
    }

    private static string TableId(string own, string fromSettings) => own.Length > 0 ? own : fromSettings;

    private static int? ReadNumber(JsonNode? cell) =>
        decimal.TryParse(cell?["N"]?.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? (int)n : null;
}
