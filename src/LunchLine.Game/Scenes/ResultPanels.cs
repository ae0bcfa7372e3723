/*
 * Builds the end-of-game and ranking panels as trees of scene objects and hands their labels,
 * pictures and buttons to the components that run them. Each tree has a root node that carries the
 * controlling components and a child named Panel that is switched off once built, so the root
 * stays active while the panel is hidden. BuildRanking and BuildTitleRanking both start from
 * BuildRankingPanel and then add their own buttons under the panel object it returns. Nothing here
 * shows a panel; the controllers receive a reference to it instead.
 */
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>
/// The end of a game in the game scene: the result page with the coins won, and the ranking
/// panel with the stamp, the player's rank, the top ten and the replay and exit buttons.
/// </summary>
internal static class ResultPanels
{
    private static readonly Color Dim = new(0.16f, 0.1f, 0.07f, 0.6f);
    private static readonly Color Ink = Color.FromHex("4A3328");
    private static readonly Color Gold = Color.FromHex("E0672E");

    /// <summary>Size of a ranking row along the list.</summary>
    public const float RankRowHeight = 150f;

    /// <summary>
    /// The returned page sits on the root and gets the hidden panel as resultUI, the coin label and
    /// the animation. The two buttons act on the given game directly, so the game must exist before
    /// this is called.
    /// </summary>
    public static ResultPage BuildResult(GameObject stage, IResources res, MainGame game)
    {
        // The root is stretched over its parent because the panel's fill is in turn stretched over
        // the root.
        var root = SceneKit.Node(stage, "Result", Vector2.Zero);
        root.AddComponent<RectTransform>().Stretch();

        // The fill takes raycasts so that taps beside the frame land on the backdrop, not on what
        // lies beneath it.
        var panelRoot = SceneKit.Fill(root, "Panel", Dim, raycast: true).GameObject;
        // A rectangle of the panel's size, so that the panel, the mascot and the buttons are placed from its centre.
        var pop = SceneKit.Rect(panelRoot, "Pop", new Vector2(540f, 1060f), new Vector2(900f, 760f)).GameObject;
        // The frame has the size and centre of Pop, so an offset from either one's centre marks
        // the same spot. Changing one size without the other breaks the placement of the mascot
        // and buttons, which are children of Pop.
        var panel = SceneKit.Picture(pop, "Frame", res.LoadPicture("ui/result/panel"), Vector2.Zero, new Vector2(900f, 760f), centered: true, raycast: true);
        // Panel pixels (from its top-left, y down) to offsets from its centre.
        static Vector2 At(float x, float y) => new(x - 450f, 380f - y);
        // At turns picture pixels into offsets by subtracting half of 900 by 760 and flipping y:
        // the coin badge at (180, 300) lands at (-270, 80).
        var title = SceneKit.Text(panel.GameObject, "Title", string.Empty, 60f, Color.White, At(470f, 58f), new Vector2(600f, 90f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = "결과";
        SceneKit.Picture(panel.GameObject, "CoinBadge", res.LoadPicture("ui/icons/coin"), At(180f, 300f), new Vector2(150f, 150f), centered: true);
        var gold = SceneKit.Text(panel.GameObject, "Gold", "+0", 84f, Gold, At(550f, 300f), new Vector2(480f, 120f), centered: true);
        SceneKit.Picture(panel.GameObject, "PerfectBadge", res.LoadPicture("ui/result/icon_perfect"), At(180f, 520f), new Vector2(150f, 150f), centered: true);
        var perfectCaption = SceneKit.Text(panel.GameObject, "PerfectCaption", string.Empty, 34f, Ink, At(550f, 480f), new Vector2(460f, 50f), centered: true);
        perfectCaption.GameObject.AddComponent<LocalizedLabel>().Key = "완벽한 식판";
        var perfect = SceneKit.Text(panel.GameObject, "Perfect", "0", 56f, Ink, At(550f, 540f), new Vector2(460f, 70f), centered: true);
        // The panel's top edge is at y 380, so a centre at 420 lets the mascot stick out above it,
        // while its right edge, 330 + 120, meets the panel's at 450.
        SceneKit.Picture(pop, "Mascot", res.LoadPicture("ui/result/mascot"), new Vector2(330f, 420f), new Vector2(240f, 264f), centered: true);

        // With a height of 150, the buttons' top is at -415, which leaves 35 units below the
        // panel's bottom edge at -380.
        var take = SceneKit.Button(pop, "Take", res.LoadPicture("ui/result/btn_take"), new Vector2(-210f, -490f), new Vector2(380f, 150f), centered: true);
        ButtonLabel(take, "받기", 46f);
        var twice = SceneKit.Button(pop, "Double", res.LoadPicture("ui/result/btn_double"), new Vector2(210f, -490f), new Vector2(380f, 150f), centered: true);
        ButtonLabel(twice, "광고 보고 2배 받기", 30f);
        take.GameObject.AddComponent<SimpleButtonSound>();
        twice.GameObject.AddComponent<SimpleButtonSound>();
        take.Clicked += game.EndGame;
        twice.Clicked += game.EndGameWith2XCoin;
        // The animation is attached to Pop, which holds the frame, mascot and buttons; the dim
        // backdrop is Pop's parent and stays outside it.
        var anim = pop.AddComponent<FadeInOutAnimation>();
        panelRoot.SetActive(false);

        var page = root.AddComponent<ResultPage>(p =>
        {
            p.resultUI = panelRoot;
            p.goldText = gold;
            p.anim = anim;
        });
        root.AddComponent<PerfectCount>(p => p.text = perfect);
        return page;
    }

    public static (RankUI Rank, RePlayUI Replay) BuildRanking(GameObject stage, IResources res)
    {
        var (rank, panelRoot) = BuildRankingPanel(stage, res);
        // Placed from the panel's bottom-left corner, not its centre. The two buttons span x 130
        // to 510 and 570 to 950, evenly around the stage's middle at 540.
        var replay = SceneKit.Button(panelRoot, "Replay", res.LoadPicture("ui/result/btn_replay"), new Vector2(320f, 125f), new Vector2(380f, 150f));
        ButtonLabel(replay, "다시 하기", 42f);
        var exit = SceneKit.Button(panelRoot, "Exit", res.LoadPicture("ui/result/btn_home"), new Vector2(760f, 125f), new Vector2(380f, 150f));
        ButtonLabel(exit, "나가기", 42f);
        replay.GameObject.AddComponent<SimpleButtonSound>();
        exit.GameObject.AddComponent<SimpleButtonSound>();
        // The replay component joins RankUI on the root and is created before the click is wired,
        // since the button calls its method.
        var replayUI = rank.GameObject.AddComponent<RePlayUI>(r => r.replayUIParent = panelRoot);
        replay.Clicked += replayUI.RePlay;
        exit.Clicked += rank.ChangeToMainTitleScene;
        return (rank, replayUI);
    }

    /// <summary>The ranking as the title's ranking button opens it: my rank and the top ten, without a game's score, and a close button.</summary>
    public static RankUI BuildTitleRanking(GameObject stage, IResources res)
    {
        var (rank, panelRoot) = BuildRankingPanel(stage, res);
        var frame = panelRoot.Find("Frame")!;
        // These names must match the ones given in BuildRankingPanel, as a part that isn't found
        // is skipped and would stay visible. The parts are hidden, not removed, because RankUI
        // still holds the score, gold and stamp.
        foreach (var part in new[] { "ScoreCaption", "Score", "CoinIcon", "Gold", "Stamp" })
            frame.Find(part)?.SetActive(false);
        var close = SceneKit.Button(panelRoot, "Close", res.LoadPicture("ui/buttons/btn_wide_green"), new Vector2(540f, 125f), new Vector2(560f, 150f));
        // ButtonLabel isn't used here: this wider button takes a centred 500-unit box, which
        // leaves 30 units on each side of its 560.
        var label = SceneKit.Text(close.GameObject, "Label", string.Empty, 48f, Color.White, Vector2.Zero, new Vector2(500f, 110f), centered: true);
        label.GameObject.AddComponent<LocalizedLabel>().Key = "닫기";
        close.GameObject.AddComponent<SimpleButtonSound>();
        close.Clicked += () => panelRoot.SetActive(false);
        return rank;
    }

    private static (RankUI Rank, GameObject PanelRoot) BuildRankingPanel(GameObject stage, IResources res)
    {
        var root = SceneKit.Node(stage, "Ranking", Vector2.Zero);
        root.AddComponent<RectTransform>().Stretch();
        var panelRoot = SceneKit.Fill(root, "Panel", Dim, raycast: true).GameObject;
        // The panel is drawn at nine tenths so the buttons fit under it.
        var frame = SceneKit.Picture(panelRoot, "Frame", res.LoadPicture("ui/ranking/panel"), new Vector2(540f, 1050f), new Vector2(980f, 1760f), raycast: true);
        // Scaling shrinks the children too, so their offsets stay in unscaled picture units. The
        // height becomes 1584, putting the bottom edge at 1050 - 792 = 258, clear of the buttons,
        // whose top is at 200; unscaled it would be at 170 and overlap them.
        frame.GameObject.LocalScale = new Vector2(0.9f, 0.9f);
        var f = frame.GameObject;
        static Vector2 At(float x, float y) => new(x - 490f, 880f - y);

        var title = SceneKit.Text(f, "Title", string.Empty, 60f, Ink, At(520f, 78f), new Vector2(600f, 90f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = "랭킹";
        var scoreCaption = SceneKit.Text(f, "ScoreCaption", string.Empty, 32f, Ink.WithAlpha(0.75f), At(450f, 235f), new Vector2(380f, 50f), centered: true);
        scoreCaption.GameObject.AddComponent<LocalizedLabel>().Key = "이번 점수";
        var score = SceneKit.Text(f, "Score", "0", 64f, Ink, At(450f, 320f), new Vector2(360f, 80f), centered: true);
        SceneKit.Picture(f, "CoinIcon", res.LoadPicture("ui/icons/coin"), At(340f, 405f), new Vector2(60f, 60f), centered: true);
        var gold = SceneKit.Text(f, "Gold", "0", 40f, Gold, At(470f, 405f), new Vector2(200f, 60f), centered: true);
        var stamp = SceneKit.Skeleton(f, "Stamp", At(800f, 320f), "stamp");

        var listRect = SceneKit.Centered(f, "List", At(490f, 990f), new Vector2(880f, 980f));
        var view = listRect.GameObject.AddComponent<RecyclingListView>();
        // The template stays inactive under the frame. Its factory runs BuildRankRow again for a
        // given parent, so each new row's RankView points at that row's own labels and pictures.
        var template = BuildRankRow(f, res);
        template.Factory = parent => BuildRankRow(parent, res);
        template.GameObject.SetActive(false);
        var scroll = f.AddComponent<ScrollContoller>(s =>
        {
            s.myScroller = view;
            s.animalCellViewTemplate = template;
            // Despite its name, this is the extent along the list: row height 150 plus 8, so 158,
            // not the 860 across.
            s.width = RankRowHeight + 8f;
        });

        var myRank = SceneKit.Text(f, "MyRank", string.Empty, 34f, Color.White, At(150f, 1605f), new Vector2(110f, 80f), centered: true);
        var myRankEvent = myRank.GameObject.AddComponent<LocalizedLabel>();
        // The 0 fills the {0} in the key until another rank is set; RankUI receives this label as
        // stringEvent.
        myRankEvent.SetKey("{0}위", 0);
        var myNickname = SceneKit.Text(f, "MyNickname", string.Empty, 38f, Ink, At(440f, 1605f), new Vector2(380f, 70f), centered: true);
        var myScore = SceneKit.Text(f, "MyScore", "0", 40f, Ink, At(790f, 1605f), new Vector2(200f, 70f), centered: true);
        panelRoot.SetActive(false);

        var rank = root.AddComponent<RankUI>(r =>
        {
            r.rankUI = panelRoot;
            r.scoreText = score;
            r.goldText = gold;
            r.contoller = scroll;
            r.myRankText = myRank;
            r.myNicknameText = myNickname;
            r.myScoreText = myScore;
            r.stringEvent = myRankEvent;
            r.sg = stamp;
        });
        return (rank, panelRoot);
    }

    /// <summary>
    /// Sets the row's size but no position. At takes x from the left edge of the 860-wide row, so
    /// 90 becomes -340, and keeps everything on the middle line.
    /// </summary>
    private static RankView BuildRankRow(GameObject parent, IResources res)
    {
        var go = new GameObject("Row", parent);
        go.AddComponent<RectTransform>().SetSize(new Vector2(860f, RankRowHeight));
        var background = go.AddComponent<Image>();
        background.Picture = res.LoadPicture("ui/ranking/row");
        // No graphic in the row takes raycasts, so a row never catches a tap or drag itself.
        background.RaycastTarget = false;
        static Vector2 At(float x) => new(x - 430f, 0f);
        SceneKit.Picture(go, "Badge", res.LoadPicture("ui/ranking/rank_badge"), At(90f), new Vector2(110f, 110f), centered: true);
        var rankText = SceneKit.Text(go, "Rank", string.Empty, 34f, Ink, At(90f), new Vector2(110f, 80f), centered: true);
        var rankEvent = rankText.GameObject.AddComponent<LocalizedLabel>();
        rankEvent.SetKey("{0}위", 0);
        // Starts without a picture, so its size is given explicitly. It shares the badge's centre,
        // 4 units higher, and is slightly larger than the badge.
        var crown = SceneKit.Picture(go, "Crown", null, At(90f) + new Vector2(0f, 4f), new Vector2(126f, 117f), centered: true);
        var nickname = SceneKit.Text(go, "Nickname", string.Empty, 40f, Ink, At(370f), new Vector2(380f, 80f), centered: true);
        var score = SceneKit.Text(go, "Score", "0", 42f, Ink, At(710f), new Vector2(210f, 80f), centered: true);
        return go.AddComponent<RankView>(v =>
        {
            v.nickNameText = nickname;
            v.rankText = rankText;
            v.scoreText = score;
            v.corwnImg = crown;
            v.stringEvent = rankEvent;
            // The order matters: gold, silver and bronze are at indexes 0, 1 and 2.
            v.sprites = [res.LoadPicture("ui/ranking/crown_gold"), res.LoadPicture("ui/ranking/crown_silver"), res.LoadPicture("ui/ranking/crown_bronze")];
        });
    }

    /// <summary>
    /// The box is shifted 40 to the right: on a 380-wide button it leaves 90 units free at the left
    /// and 10 at the right.
    /// </summary>
    private static void ButtonLabel(Button button, string key, float size)
    {
        var label = SceneKit.Text(button.GameObject, "Label", string.Empty, size, Color.White, new Vector2(40f, 0f), new Vector2(280f, 110f), centered: true);
        label.GameObject.AddComponent<LocalizedLabel>().Key = key;
    }
}
