using System.Collections;
using System.Globalization;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Progression;

/// <summary>
/// The lobby of the game scene: shown whenever the game is ready, it reloads the player's values, sells the bonus-time
/// and magic-ladle levels for coins and hands over to the game through its start event. Every purchase is decided by
/// the backend: the balance is read first, and the coins and the level are written together.
/// </summary>
public sealed class UpgradeUI : Component
{
    /// <summary>Levels run from 0 to 29; no upgrade is sold from this level on.</summary>
    public const int MaxLevel = 29;

    public const string MaxLevelMessage = "최대 레벨입니다.";
    public const string NotEnoughMessage = "재화가 부족합니다.";

    /// <summary>Raised by the start button; the serving game's controller starts a game on it.</summary>
    public static event Action? OnClickStartGame;

    public GameObject? upgradeUI;
    public Label? ladlePriceText;
    public Label? bonusTimePriceText;
    public SkeletonGraphic? sg;
    public AnimationState? state;
    public LocalizedLabel? magicStringEvent;
    public LocalizedLabel? countStringEvent;

    /// <summary>The level of each upgrade, shown beside its name.</summary>
    public LocalizedLabel? ladleLevelEvent;
    public LocalizedLabel? bonusTimeLevelEvent;

    /// <summary>Seconds the current magic-ladle level adds over level 0, in the shortest decimal form.</summary>
    public string magicAddStr = "0";

    /// <summary>Seconds the current bonus-time level adds over level 0, in the shortest decimal form.</summary>
    public string countAddStr = "0";

    private bool _buying;

    /// <summary>True while a purchase waits for the backend (a second one is refused meanwhile).</summary>
    public bool IsBuying => _buying;

    protected override void OnCreate()
    {
        upgradeUI?.SetActive(false);
        state = sg?.State;
        MainGame.OnReadyGame += OnReadyGame;
    }

    protected override void OnDestroy() => MainGame.OnReadyGame -= OnReadyGame;

    public void OnReadyGame() => GameObject.SetActive(true);

    // Every showing reloads the player's values before the content appears.
    protected override void OnShow()
    {
        upgradeUI?.SetActive(false);
        StartRoutine(WaitLogin(LoadPanel));
    }

    private IEnumerator WaitLogin(Action action)
    {
        while (!ServerManager.isLogin)
            yield return null;
        while (!StageDatas.isLoaded)
            yield return null;
        action();
    }

    private void LoadPanel()
    {
        var popups = PopUpCanvas.Instance;
        popups.OpenWaitPopup();
        var server = ServerManager.Instance;
        foreach (var column in new[] { "Cash", "MagicLadleLevel", "BonusTimeLevel", "BalLevel", "GuguLevel" })
            UserDatas.FindInt(column)!.Value = server.GetIntUserData(column);
        ShowPrice(ladlePriceText, StageDatas.magicPrices, UserDatas.MagicLadleLevel.Value);
        ShowPrice(bonusTimePriceText, StageDatas.bonusPrices, UserDatas.BonusTimeLevel.Value);
        RefreshAddedSeconds();
        upgradeUI?.SetActive(true);
        popups.CloseWaitPopup();
    }

    /// <summary>Hides the lobby and starts the game through the start event.</summary>
    public void StartGame()
    {
        GameObject.SetActive(false);
        if (OnClickStartGame is { } start)
            start();
        else
            Engine.Log(nameof(UpgradeUI)).LogError("OnClickStartGame is Null");
    }

    public void ChangeToMainTitleScene() => GameManager.Instance.ChangeScene("Title");

    public void UpgradeBonusTime() =>
        Upgrade("Coin", "BonusTimeLevel", UserDatas.Coin, UserDatas.BonusTimeLevel, bonusTimePriceText, StageDatas.bonusPrices,
            () => LevelUpBurst(bonusTimePriceText));

    public void UpgradeMagicladle() =>
        Upgrade("Coin", "MagicLadleLevel", UserDatas.Coin, UserDatas.MagicLadleLevel, ladlePriceText, StageDatas.magicPrices,
            () => LevelUpBurst(ladlePriceText));

    // The special characters are not sold.
    public void UpgradeBal()
    {
    }

    public void UpgradeGugu()
    {
    }

    /// <summary>
    /// One purchase: reads the balance, refuses when it is short, then takes the price and raises the level in one
    /// write of the backend. The write also checks the balance and the level again, so a purchase racing another
    /// (or a change made elsewhere) fails whole instead of paying twice or paying without the level.
    /// </summary>
    public void Upgrade(string currencyName, string levelName, Ref<int> currencyData, Ref<int> levelData, Label? text, List<int> stageData, Action? callback)
    {
        if (!ServerManager.isLogin || _buying)
            return;
        var popups = PopUpCanvas.Instance;
        if (levelData.Value >= MaxLevel)
        {
            popups.OpenMessagePopup(MaxLevelMessage);
            return;
        }
        _buying = true;
        popups.OpenWaitPopup();
        var server = ServerManager.Instance;
        server.AGetIntUserData(currencyName, x =>
        {
            currencyData.Value = x;
            var level = levelData.Value;
            var price = stageData[level];
            if (x < price)
            {
                _buying = false;
                popups.CloseWaitPopup();
                popups.OpenMessagePopup(NotEnoughMessage);
                return;
            }
            server.ABuyLevel(currencyName, levelName, level, price, balance =>
            {
                _buying = false;
                currencyData.Value = balance;
                levelData.Value = level + 1;
                Engine.Log(nameof(UpgradeUI)).LogInformation("Bought {Level} {Next} for {Price} coins: balance {Balance}", levelName, level + 1, price, balance);
                ShowPrice(text, stageData, levelData.Value);
                RefreshAddedSeconds();
                SoundManager.Instance.Play(SoundCues.UpBtn);
                callback?.Invoke();
                popups.CloseWaitPopup();
            }, result => Refused(result, currencyName, levelName, currencyData, levelData, text, stageData));
        }, _ =>
        {
            // The gateway has opened the error popup that signs out and returns to the title.
            _buying = false;
            popups.CloseWaitPopup();
        });
    }

    /// <summary>
    /// A refused purchase wrote nothing. A conflict means the balance or the level changed on the backend since it was
    /// read: the panel shows the backend's values again and says why when the coins no longer cover the price.
    /// </summary>
    private void Refused(BackendResult result, string currencyName, string levelName, Ref<int> currencyData, Ref<int> levelData, Label? text, List<int> stageData)
    {
        _buying = false;
        var popups = PopUpCanvas.Instance;
        popups.CloseWaitPopup();
        if (result.StatusCode != "409")
        {
            Error(result);
            return;
        }
        var server = ServerManager.Instance;
        currencyData.Value = server.GetIntUserData(currencyName);
        levelData.Value = server.GetIntUserData(levelName);
        ShowPrice(text, stageData, levelData.Value);
        RefreshAddedSeconds();
        if (levelData.Value < MaxLevel && currencyData.Value < stageData[levelData.Value])
            popups.OpenMessagePopup(NotEnoughMessage);
    }

    /// <summary>A failed write: the error popup that signs out and returns to the title.</summary>
    public void Error(BackendResult result)
    {
        Engine.Log(nameof(UpgradeUI)).LogWarning("Upgrade failed: {Result}", result);
        PopUpCanvas.Instance.CloseWaitPopup();
        PopUpCanvas.Instance.OpenErrorPopup(ServerManager.NetworkErrorText, goTitle: true);
    }

    private void LevelUpBurst(Label? at)
    {
        if (state is null || sg is null)
            return;
        state.SetAnimation(0, "Level_Up2", false);
        state.AddAnimation(0, "Level_Up1", false, 0f);
        if (at is not null)
            sg.GameObject.WorldPosition = at.GameObject.WorldPosition;
    }

    private void RefreshAddedSeconds()
    {
        countAddStr = AddedSeconds(StageDatas.bonusTimes, UserDatas.BonusTimeLevel.Value);
        magicAddStr = AddedSeconds(StageDatas.magicTimes, UserDatas.MagicLadleLevel.Value);
        countStringEvent?.SetArguments(countAddStr);
        magicStringEvent?.SetArguments(magicAddStr);
        bonusTimeLevelEvent?.SetArguments(UserDatas.BonusTimeLevel.Value);
        ladleLevelEvent?.SetArguments(UserDatas.MagicLadleLevel.Value);
    }

    /// <summary>Seconds a level adds over level 0 (the chart is in tenths of a second): 15 tenths read "1.5", 0 reads "0".</summary>
    public static string AddedSeconds(List<int> tenths, int level) =>
        ((tenths[level] - tenths[0]) / 10.0).ToString("R", CultureInfo.InvariantCulture);

    private static void ShowPrice(Label? text, List<int> prices, int level)
    {
        if (text is not null)
            text.Text = level < prices.Count ? prices[level].ToString(CultureInfo.InvariantCulture) : string.Empty;
    }
}
