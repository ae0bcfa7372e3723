using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>
/// The card collection: five set tabs, the owned cards of the first set in rows of four, and a card's description
/// with its four milestone rewards (cash once each for 10, 30, 50 and 100 copies).
/// </summary>
/// <remarks>
/// A reward's cash and its claimed flag are written in one backend transaction that only succeeds while the flag
/// is still 0, so a failed write leaves the reward unclaimed and two presses cannot pay twice. A card list or row
/// that cannot be read shows a notice, pays nothing and leaves no earlier rewards on screen.
/// </remarks>
public sealed class CollectionController : Component, IListViewDelegate
{
    public const int RowCount = 25;
    public const string RewardText = "보상을 받았습니다.";
    public const string ListFailedText = "카드 목록을 불러오지 못했습니다.";
    public const string CardFailedText = "카드 정보를 불러오지 못했습니다.";
    public const string RewardFailedText = "보상을 받지 못했습니다. 다시 시도해 주세요.";

    /// <summary>The set titles in tab order (keys of the string tables); only the first set has cards yet.</summary>
    public static readonly string[] SetTitles = ["두더지의 급식시간", "발가락 샘의 복장검사", "밥통이 컵라면 끓여주기", "공포의 소지품 검사", "선생님 몰래"];

    /// <summary>The milestones in the order they are tried: flag column, copies needed, cash paid.</summary>
    public static readonly (string Flag, int Copies, int Cash)[] Rewards = [("reward1", 10, 1), ("reward2", 30, 3), ("reward3", 50, 5), ("reward4", 100, 10)];

    public List<Toggle> toggles = [];
    public LocalizedLabel? stringEvent;
    public RecyclingListView? myScroller;
    public CollectionView? animalCellViewTemplate;
    public float width = 300f;
    public GameObject? comingSoonObj;
    public GameObject? descUI;
    public Image? descCardImage;
    public Cover? infoCover;
    public SpriteContainer? cardSpriteContainer;
    public List<GameObject> checkRewardImages = [];
    public string currentCardName = string.Empty;

    private readonly List<CollectionData> _data = [];
    private readonly List<(Toggle Toggle, Action<bool> Handler)> _toggleHandlers = [];

    public IReadOnlyList<CollectionData> Rows => _data;

    /// <summary>Fills the list with the player's cards, four to a row, in the order the backend keeps them.</summary>
    public void UpdateScroll()
    {
        var list = ServerManager.isLogin ? ServerManager.Instance.GetCardList() : null;
        foreach (var row in _data)
            row.Clear();
        if (list?["rows"] is JsonArray cards)
        {
            for (var p = 0; p < cards.Count && p < RowCount * CollectionData.CardsPerRow; p++)
            {
                var card = cards[p];
                var row = _data[p / CollectionData.CardsPerRow];
                row.itemIDs.Add(card?["itemID"]?["S"]?.ToString() ?? string.Empty);
                row.stars.Add(ParseInt(card?["star"]?["S"]?.ToString()));
                row.counts.Add(ParseInt(card?["count"]?["N"]?.ToString()));
            }
        }
        else if (ServerManager.isLogin)
        {
            PopUpCanvas.Instance.OpenMessagePopup(ListFailedText);
        }
        Reload();
        comingSoonObj?.SetActive(false);
    }

    public void UpdateDefault()
    {
        foreach (var row in _data)
            row.itemIDs.Clear();
        Reload();
        comingSoonObj?.SetActive(true);
    }

    public void OnActiveToggle(int idx)
    {
        if (idx < 0 || idx >= SetTitles.Length)
            return;
        if (stringEvent is not null)
            stringEvent.Key = SetTitles[idx];
        if (idx == 0)
            UpdateScroll();
        else
            UpdateDefault();
    }

    public void OpenDescUI(string cardName)
    {
        currentCardName = cardName;
        descUI?.SetActive(true);
        if (descCardImage is not null)
            descCardImage.Picture = cardSpriteContainer?.Get(cardName);
        var info = ReadCard(cardName);
        UpdateChecks(info);
        if (info is null)
        {
            descUI?.SetActive(false);
            PopUpCanvas.Instance.OpenMessagePopup(CardFailedText);
            return;
        }
        infoCover?.SetCount(ParseInt(info["count"]?["N"]?.ToString()));
        infoCover?.SetStar(ParseInt(info["star"]?["S"]?.ToString()));
    }

    /// <summary>Claims every milestone the card has reached and not yet claimed, in order, then shows the marks again.</summary>
    public void GetRewardGem()
    {
        var info = ReadCard(currentCardName);
        if (info is null)
        {
            UpdateChecks(null);
            PopUpCanvas.Instance.OpenMessagePopup(CardFailedText);
            return;
        }
        foreach (var (flag, copies, cash) in Rewards)
        {
            if (!GetGemReward(info, currentCardName, copies, cash, flag))
                break;
        }
        UpdateChecks(ReadCard(currentCardName));
    }

    /// <summary>Pays one milestone when it is reached and unclaimed; false when a write failed (the rest waits for the next press).</summary>
    public bool GetGemReward(JsonNode cardInfo, string cardName, int cardCount, int rewardGem, string rewardName)
    {
        ArgumentNullException.ThrowIfNull(cardInfo);
        if (ParseInt(cardInfo["count"]?["N"]?.ToString()) < cardCount || ParseInt(cardInfo[rewardName]?["N"]?.ToString()) != 0)
            return true;
        var cash = ServerManager.Instance.ClaimCardReward(cardName, rewardName, rewardGem);
        if (cash is null)
        {
            PopUpCanvas.Instance.OpenMessagePopup(RewardFailedText);
            return false;
        }
        UserDatas.Cash.Value = cash.Value;
        PopUpCanvas.Instance.OpenMessagePopup(RewardText);
        return true;
    }

    public int GetNumberOfCells(RecyclingListView view) => _data.Count;

    public float GetCellViewSize(RecyclingListView view, int dataIndex) => width;

    public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(view);
        var cell = (CollectionView)view.GetCellView(animalCellViewTemplate!);
        if (cell.onCardClick.ListenerCount == 0)
            cell.onCardClick.AddListener(OpenDescUI);
        cell.SetData(_data[dataIndex]);
        return cell;
    }

    protected override void OnCreate()
    {
        for (var j = 0; j < toggles.Count; j++)
        {
            var index = j;
            Action<bool> handler = on =>
            {
                if (on)
                    OnActiveToggle(index);
            };
            toggles[j].ValueChanged += handler;
            _toggleHandlers.Add((toggles[j], handler));
        }
        for (var i = 0; i < RowCount; i++)
            _data.Add(new CollectionData());
    }

    // Opening the screen shows the first set as it is now: cards drawn since the last visit are in the list.
    protected override void OnShow()
    {
        descUI?.SetActive(false);
        if (toggles.Count == 0)
            return;
        if (toggles[0].IsOn)
            OnActiveToggle(0);
        else
            toggles[0].IsOn = true;
    }

    protected override void OnDestroy()
    {
        foreach (var (toggle, handler) in _toggleHandlers)
            toggle.ValueChanged -= handler;
        _toggleHandlers.Clear();
    }

    private void Reload()
    {
        if (myScroller is null)
            return;
        myScroller.Delegate = this;
        myScroller.ReloadData(0f);
    }

    private static JsonNode? ReadCard(string cardName) =>
        ServerManager.isLogin && cardName.Length > 0 ? ServerManager.Instance.GetCardInfo(cardName) : null;

    private void UpdateChecks(JsonNode? info)
    {
        for (var k = 1; k <= checkRewardImages.Count; k++)
        {
            var claimed = info is not null && ParseInt(info["reward" + k.ToString(CultureInfo.InvariantCulture)]?["N"]?.ToString()) == 1;
            checkRewardImages[k - 1].SetActive(claimed);
        }
    }

    private static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
        : decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (int)d : 0;
}
