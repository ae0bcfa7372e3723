/*
 * Lays the upgrade shop over the finished game stage and connects its buttons. BuildLobby makes a
 * full-stage dim that takes presses, puts the coins, the panel and the start button on it, and
 * calls UpgradeRow once per upgrade. Each row draws itself, leaves its pips to a LevelPips
 * component, and returns the labels and the button that change or act later. BuildLobby passes
 * those to UpgradeUI, whose methods answer the clicks, so that component is added only after both
 * rows and the burst exist. The returned UpgradeUI sits on the hidden root itself.
 */
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Progression;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

public static partial class MainGameScene
{
    private static readonly Color LobbyDim = new(0.16f, 0.1f, 0.07f, 0.6f);
    private static readonly Color LobbyInk = Color.FromHex("4A3328");
    private static readonly Color LobbyGreen = Color.FromHex("2F8A5B");

    /// <summary>Upgrade panel offsets: the panel is 1000x1000 and its rows start 200 and 580 below its top.</summary>
    private static readonly float[] UpgradeRowTops = [200f, 580f];

    /// <summary>
    /// The lobby over the game: coins, the two upgrades (level, pips, the seconds they add, the price on the buy
    /// button), the start button and the way back to the title. It stays hidden until the game is ready.
    /// </summary>
    internal static UpgradeUI BuildLobby(GameObject stage, IResources res)
    {
        // The root is both the dim and the object switched off at the end. UpgradeUI is given only
        // the content node below it, so the two can be shown and hidden apart.
        var root = SceneKit.Fill(stage, "Lobby", LobbyDim, raycast: true).GameObject;
        var content = SceneKit.Node(root, "Content", Vector2.Zero);
        content.AddComponent<RectTransform>().Stretch();

        var home = SceneKit.Button(content, "Home", res.LoadPicture("ui/upgrade/btn_home"), new Vector2(110f, 1790f), new Vector2(130f, 130f));
        home.GameObject.AddComponent<SimpleButtonSound>();

        var coins = SceneKit.Picture(content, "Coins", res.LoadPicture("ui/icons/currency_bar"), new Vector2(540f, 1610f), new Vector2(360f, 100f));
        // With centered set, the offset counts from the middle of the parent: the bar reaches 180
        // to each side, so this 100-wide coin spans -200 to -100 and overhangs the left end by 20.
        SceneKit.Picture(coins.GameObject, "Icon", res.LoadPicture("ui/icons/coin"), new Vector2(-150f, 0f), new Vector2(100f, 100f), centered: true);
        var coinText = SceneKit.Text(coins.GameObject, "Count", "0", 50f, Color.White, new Vector2(10f, 0f), new Vector2(220f, 90f), centered: true);
        coinText.GameObject.AddComponent<TextSetterInt>(t =>
        {
            t.text = coinText;
            t.dataName = "Coin";
        });

        var panel = SceneKit.Picture(content, "Panel", res.LoadPicture("ui/upgrade/panel"), new Vector2(540f, 980f), new Vector2(1000f, 1000f));
        // In the panel's header band.
        var title = SceneKit.Text(panel.GameObject, "Title", string.Empty, 64f, Color.White, new Vector2(0f, 446f), new Vector2(700f, 96f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = "업그레이드";
        var bonus = UpgradeRow(panel.GameObject, res, "BonusTime", UpgradeRowTops[0], "ui/upgrade/icon_clock", "보너스 시간", "제한 시간 +{0}초", UserDatas.BonusTimeLevel);
        var ladle = UpgradeRow(panel.GameObject, res, "MagicLadle", UpgradeRowTops[1], "ui/upgrade/icon_ladle", "마법 국자", "마법 국자 +{0}초", UserDatas.MagicLadleLevel);

        var start = SceneKit.Button(content, "StartGame", res.LoadPicture("ui/upgrade/btn_start_game"), new Vector2(540f, 330f), new Vector2(620f, 190f));
        var startLabel = SceneKit.Text(start.GameObject, "Label", string.Empty, 64f, Color.White, new Vector2(30f, 0f), new Vector2(480f, 120f), centered: true);
        startLabel.GameObject.AddComponent<LocalizedLabel>().Key = "게임 시작";
        start.GameObject.AddComponent<SimpleButtonSound>();

        // Drawn over the rows; the panel moves it to the price of the upgrade just bought.
        var burst = SceneKit.Skeleton(content, "LevelUp", new Vector2(540f, 980f), "levelup");

        var lobby = root.AddComponent<UpgradeUI>(u =>
        {
            u.upgradeUI = content;
            u.bonusTimePriceText = bonus.Price;
            u.ladlePriceText = ladle.Price;
            u.countStringEvent = bonus.Seconds;
            u.magicStringEvent = ladle.Seconds;
            u.bonusTimeLevelEvent = bonus.Level;
            u.ladleLevelEvent = ladle.Level;
            u.sg = burst;
        });
        // Wired after the component is added, because the handlers are its own methods.
        start.Clicked += lobby.StartGame;
        home.Clicked += lobby.ChangeToMainTitleScene;
        bonus.Buy.Clicked += lobby.UpgradeBonusTime;
        ladle.Buy.Clicked += lobby.UpgradeMagicladle;
        root.SetActive(false);
        return lobby;
    }

    /// <summary>
    /// The secondsKey carries a {0} for the added seconds, and top is the row's distance below the
    /// panel's top edge. The level comes as a Ref, so LevelPips can read it again after a purchase
    /// instead of keeping the number from build time.
    /// </summary>
    private static (Button Buy, Label Price, LocalizedLabel Seconds, LocalizedLabel Level) UpgradeRow(
        GameObject panel, IResources res, string name, float top, string icon, string nameKey, string secondsKey, Ref<int> level)
    {
        // Panel pixels (from its top-left, y down) to offsets from its centre.
        static Vector2 At(float x, float y) => new(x - 500f, 500f - y);
        // The row is stretched over the whole panel, so its centre is the panel's and At fits its
        // children: in the first row (top 200) the icon's At(160, 370) gives (-340, 130), left of
        // and above the middle.
        var row = SceneKit.Node(panel, name, Vector2.Zero);
        row.AddComponent<RectTransform>().Stretch();
        SceneKit.Picture(row, "Icon", res.LoadPicture(icon), At(160f, top + 170f), new Vector2(220f, 220f), centered: true);

        var title = SceneKit.Text(row, "Name", string.Empty, 40f, LobbyInk, At(440f, top + 66f), new Vector2(300f, 60f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = nameKey;
        var levelText = SceneKit.Text(row, "Level", string.Empty, 34f, LobbyGreen, At(640f, top + 66f), new Vector2(110f, 60f), centered: true);
        var levelEvent = levelText.GameObject.AddComponent<LocalizedLabel>();
        levelEvent.SetKey("Lv.{0}", 0);

        var pipPictures = (On: res.LoadPicture("ui/upgrade/pip_on"), Off: res.LoadPicture("ui/upgrade/pip_off"));
        var pips = new Image[10];
        // Pip centres run from 322 to 862 in steps of 60, which leaves 16 between the 44-wide
        // pictures. They start as off; LevelPips gets the same two pictures to switch them.
        for (var i = 0; i < pips.Length; i++)
            pips[i] = SceneKit.Picture(row, "Pip" + i, pipPictures.Off, At(322f + (60f * i), top + 162f), new Vector2(44f, 44f), centered: true);
        row.AddComponent<LevelPips>(p =>
        {
            p.level = level;
            p.pips = pips;
            p.on = pipPictures.On;
            p.off = pipPictures.Off;
        });

        var seconds = SceneKit.Text(row, "Seconds", string.Empty, 28f, LobbyInk, At(410f, top + 270f), new Vector2(250f, 54f), centered: true);
        var secondsEvent = seconds.GameObject.AddComponent<LocalizedLabel>();
        secondsEvent.SetKey(secondsKey, "0");

        var buy = SceneKit.Button(row, "Buy", res.LoadPicture("ui/upgrade/btn_buy"), At(745f, top + 270f), new Vector2(350f, 120f), centered: true);
        buy.GameObject.AddComponent<SimpleButtonSound>();
        // The price box spans -25 to 155 on a button that reaches 175 each way, so the left part
        // of the button's picture stays uncovered.
        var price = SceneKit.Text(buy.GameObject, "Price", "0", 46f, Color.White, new Vector2(65f, 0f), new Vector2(180f, 90f), centered: true);
        return (buy, price, secondsEvent, levelEvent);
    }
}
