/*
 * Builds what the player reads and presses during a game: the order bubbles, the clock, score and
 * magic gauge, the part buttons, the soup carousel, the effects and the pause overlay. Build calls
 * these methods in turn on one stage, and since siblings draw in the order they are made, the
 * order of calls and of lines decides what covers what. Several methods return a small record or
 * panel of handles, which Build copies into MainGame's fields. Components that need the game
 * itself, such as OrderSauceHint and ClockUrgency, leave here without it and get it from Build
 * once MainGame exists.
 */
using System.Numerics;
using LunchLine.Game.Development;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

public static partial class MainGameScene
{
    private static readonly Color PanelColor = Color.FromHex("FBE3BE");
    private static readonly Color PanelEdge = Color.FromHex("C98B52");
    /// <summary>
    /// Shared by the clock's seconds, the score caption, the part names and the key badges'
    /// background, so a change here shows in all of them.
    /// </summary>
    private static readonly Color KeyColor = Color.FromHex("4A3328");
    private static readonly Color Accent = Color.FromHex("E0672E");

    /// <summary>
    /// Build hands the three images to MainGame as its next-order pictures and sets the hint's game
    /// field afterwards; the sauce picture is reached only through the hint.
    /// </summary>
    internal sealed record OrderView(Image Side, Image Soup, Image Rice, OrderSauceHint SauceHint);

    internal sealed record HudView(Label Score, Image TimeFill, Label Seconds, ClockUrgency Urgency);

    /// <summary>
    /// Judgements is read by position in Build: 0 perfect, 1 miss, 2 ok, 3 fail.
    /// </summary>
    internal sealed record EffectsView(ScoreEffect Score, ReadyGo ReadyGo, WaveEffect Wave, AlertShow Alert, AlertRibbon AlertRibbon, GameObject TimeUp, GameObject ReadyOverlay, GameObject FeverUI,
        Button FeverButton, Label ModeTime, GameObject[] Judgements);

    private static OrderView BuildOrder(GameObject stage, IResources res)
    {
        // The Bubble component goes on this holder and the picture below it is its target, so the
        // component does not sit on the object it acts on.
        var holder = SceneKit.Node(stage, "Order", Vector2.Zero);
        var bubble = SceneKit.Picture(holder, "OrderBubble", res.LoadPicture("game/hud/order_bubble"), new Vector2(570f, 1480f), new Vector2(480f, 200f));
        var node = bubble.GameObject;
        // Four parts in a row, the sauce a part of its own beside its dish rather than a mark on the dish's corner.
        var side = SceneKit.Picture(node, "Side", null, new Vector2(-150f, 8f), centered: true);
        // Side, sauce and soup are 102 apart (-150, -48, 54) and rice follows 112 further at 166.
        // The 62-wide sauce covers -79 to -17, so widening it soon runs into its neighbours.
        var sauce = SceneKit.Picture(node, "Sauce", null, new Vector2(-48f, 4f), new Vector2(62f, 76f), centered: true);
        var soup = SceneKit.Picture(node, "Soup", null, new Vector2(54f, 8f), new Vector2(104f, 104f), centered: true);
        var rice = SceneKit.Picture(node, "Rice", null, new Vector2(166f, 8f), new Vector2(100f, 92f), centered: true);
        var hint = node.AddComponent<OrderSauceHint>();
        hint.sauce = sauce;
        // The list keeps the order of FoodCatalog.Sauces, so a sauce's index there also finds its
        // picture here.
        for (var i = 0; i < FoodCatalog.Sauces.Length; i++)
            hint.saucePictures.Add(res.LoadPicture($"game/foods/buttons/sauce{FoodCatalog.Sauces[i]}"));
        holder.AddComponent<Bubble>().target = node;
        return new OrderView(side, soup, rice, hint);
    }

    private static void BuildNextBubble(GameObject stage, IResources res, FoodContainer foods)
    {
        var holder = SceneKit.Node(stage, "NextOrder", Vector2.Zero);
        var bubble = SceneKit.Picture(holder, "Bubble", res.LoadPicture("game/hud/order_bubble_small"), new Vector2(880f, 1640f), new Vector2(300f, 132f));
        var node = bubble.GameObject;
        SceneKit.Text(node, "Caption", "NEXT", 30f, Accent, new Vector2(-92f, 46f), new Vector2(120f, 40f), centered: true);
        var side = SceneKit.Picture(node, "Side", null, new Vector2(-80f, 0f), centered: true);
        // The side picture is made without a size, unlike soup and rice, so it is made smaller by
        // scaling its object.
        side.GameObject.LocalScale = new Vector2(0.62f, 0.62f);
        var soup = SceneKit.Picture(node, "Soup", null, new Vector2(15f, 0f), new Vector2(72f, 72f), centered: true);
        var rice = SceneKit.Picture(node, "Rice", null, new Vector2(95f, 0f), new Vector2(72f, 66f), centered: true);
        // This bubble gets the food container along with its images, while the current order's
        // images are handed to MainGame; that is why nothing is returned here.
        var second = holder.AddComponent<BubbleSecond>();
        second.side = side;
        second.soup = soup;
        second.rice = rice;
        second.foodContainer = foods;
        holder.AddComponent<Bubble>().target = node;
    }

    private static HudView BuildHud(GameObject stage, IResources res)
    {
        SceneKit.Picture(stage, "TimeFrame", res.LoadPicture("game/hud/time_frame"), new Vector2(610f, 1850f), new Vector2(860f, 70f));
        // Made after the frame and on the same centre, so it lies over it: 778x40 inside 860x70
        // leaves 41 at each end and 15 above and below. The horizontal fill set next lets the bar
        // be shortened without squeezing its picture; MainGame receives it as its time bar.
        var fill = SceneKit.Picture(stage, "TimeFill", res.LoadPicture("game/hud/time_fill"), new Vector2(610f, 1850f), new Vector2(778f, 40f));
        fill.FillMethod = FillMethod.Horizontal;
        var clock = SceneKit.Picture(stage, "Clock", res.LoadPicture("game/hud/clock_badge"), new Vector2(96f, 1846f), new Vector2(150f, 116f));
        var seconds = SceneKit.Text(clock.GameObject, "Seconds", GameLengthText(), 62f, KeyColor, new Vector2(0f, -4f), new Vector2(120f, 80f), centered: true);
        var scorePanel = SceneKit.Picture(stage, "ScorePanel", res.LoadPicture("game/hud/score_panel"), new Vector2(200f, 1742f), new Vector2(360f, 96f));
        var caption = SceneKit.Text(scorePanel.GameObject, "Caption", string.Empty, 32f, KeyColor, new Vector2(-4f, 2f), new Vector2(184f, 44f), centered: true);
        // The caption may shrink to this size when a translation is too long for its 184-wide box.
        caption.MinFontSize = 24f;
        caption.GameObject.AddComponent<LocalizedLabel>().Key = "완벽한 식판";
        var score = SceneKit.Text(scorePanel.GameObject, "Score", "0", 58f, Accent, new Vector2(128f, 2f), new Vector2(84f, 76f), centered: true);
        score.MinFontSize = 40f;
        // The calm pictures are taken from the images just built, so this has to come after them
        // and before anything swaps them. Only the urgent pictures are loaded here.
        var urgency = stage.AddComponent<ClockUrgency>();
        urgency.timeFill = fill;
        urgency.calmFill = fill.Picture;
        urgency.urgentFill = res.LoadPicture("game/hud/time_fill_low");
        urgency.badge = clock;
        urgency.calmBadge = clock.Picture;
        urgency.hotBadge = res.LoadPicture("game/hud/clock_badge_hot");
        urgency.seconds = seconds;
        urgency.calmText = KeyColor;

        var gauge = SceneKit.Node(stage, "MagicGauge", new Vector2(820f, 1748f));
        SceneKit.Picture(gauge, "Frame", res.LoadPicture("game/hud/gauge_frame"), Vector2.Zero, new Vector2(411f, 52f), centered: true);
        // The sockets, the lit sockets and the fill share one offset and size so that they lie
        // exactly over each other. The lit copy starts at alpha 0, and MagicGaugeLook gets it
        // together with the plain one. Move or resize all three together.
        var sockets = SceneKit.Picture(gauge, "Sockets", res.LoadPicture("game/hud/gauge_track"), new Vector2(16f, 0f), new Vector2(346f, 30f), centered: true);
        var lit = SceneKit.Picture(gauge, "LitSockets", res.LoadPicture("game/hud/gauge_track_lit"), new Vector2(16f, 0f), new Vector2(346f, 30f), centered: true);
        lit.Alpha = 0f;
        var bar = SceneKit.Picture(gauge, "Fill", res.LoadPicture("game/hud/gauge_fill"), new Vector2(16f, 0f), new Vector2(346f, 30f), centered: true);
        bar.FillMethod = FillMethod.Horizontal;
        // The icon's glow: a soft disc behind the frame's ladle, breathing while the meter waits.
        var glow = SceneKit.Picture(gauge, "IconGlow", res.LoadPicture("game/fx/magic/glow"), new Vector2(-178f, 0f), new Vector2(70f, 70f), centered: true);
        // Made after the frame and the bar, the glow would draw over them; moving it to the front
        // of the gauge's children puts it at the bottom.
        glow.GameObject.SetAsFirstSibling();
        var text = SceneKit.Text(gauge, "Text", "0%", 28f, Color.FromHex("F2E6FF"), new Vector2(16f, 0f), new Vector2(200f, 40f), centered: true);
        var gaugeUi = gauge.AddComponent<MagicLadleGaugeUI>();
        gaugeUi.barImg = bar;
        gaugeUi.barText = text;
        var look = gauge.AddComponent<MagicGaugeLook>();
        look.sockets = sockets;
        look.litSockets = lit;
        look.icon = glow;
        return new HudView(score, fill, seconds, urgency);
    }

    /// <summary>Before the first count the clock shows the length of the game to come.</summary>
    private static string GameLengthText()
    {
        // The stage data must be loaded and the level must have an entry in bonusTimes, otherwise
        // the clock starts blank; with 5 entries, level 4 still shows a number and level 5 does
        // not. The entry is divided by 10 and cut, not rounded: 605 shows as "60". Build loads the
        // chart before the HUD is made, so the text can be ready on the first frame.
        var level = UserDatas.BonusTimeLevel.Value;
        return StageDatas.isLoaded && level < StageDatas.bonusTimes.Count
            ? ((int)(StageDatas.bonusTimes[level] / 10f)).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Empty;
    }

    /// <summary>
    /// Where a part button's picture and name sit inside its frame: the name has the lower part of the frame's
    /// light face to itself, so the frame's outline never crosses it.
    /// </summary>
    internal readonly record struct PartLayout(Vector2 Size, Vector2 Icon, float IconY, Vector2 Caption, float CaptionY);

    /// <summary>
    /// Offsets count from the frame's centre, with y up. Here the frame reaches 85 each way, the
    /// icon spans -26 to 78 and the name -75 to -25, so they barely meet; a larger icon would run
    /// into the name.
    /// </summary>
    internal static readonly PartLayout SideLayout = new(new Vector2(170f, 170f), new Vector2(104f, 104f), 26f, new Vector2(146f, 50f), -50f);
    internal static readonly PartLayout SauceLayout = new(new Vector2(150f, 200f), new Vector2(88f, 106f), 34f, new Vector2(112f, 60f), -52f);
    internal static readonly PartLayout RiceLayout = new(new Vector2(170f, 166f), new Vector2(96f, 96f), 34f, new Vector2(136f, 48f), -36f);
    /// <summary>
    /// The caption values stay zero because soup buttons are made without a caption, and PartButton
    /// then never reads them.
    /// </summary>
    internal static readonly PartLayout SoupLayout = new(new Vector2(156f, 162f), new Vector2(120f, 120f), 4f, Vector2.Zero, 0f);

    /// <summary>Part names are drawn at this size, or smaller down to <see cref="CaptionMinSize"/> when a translation is long.</summary>
    internal const float CaptionSize = 30f;
    internal const float CaptionMinSize = 22f;

    /// <summary>
    /// The index ties everything together: button i shows entry i of its FoodCatalog list and entry
    /// i of its key array, and Build binds the keys by the same index. The lists therefore need at
    /// least three sides, sauces and soups and two rices, in matching order.
    /// </summary>
    private static ButtonPanel BuildButtons(GameObject stage, IResources res, FoodContainer foods)
    {
        // The edge covers y 596 to 612 and the panel made next covers 0 to 600, so the panel hides
        // the lowest 4 and no gap shows between them.
        SceneKit.Panel(stage, "PanelEdge", PanelEdge, new Vector2(540f, 604f), new Vector2(1080f, 16f));
        var panel = SceneKit.Panel(stage, "Buttons", PanelColor, new Vector2(540f, 300f), new Vector2(1080f, 600f)).GameObject;
        var sides = new Button[3];
        var sauces = new Button[3];
        var soups = new Button[3];
        // Kept apart from the buttons because MainGame also receives the soup pictures, whereas
        // the other parts' icons are dropped with out _.
        var soupImages = new Image[3];
        var rices = new Button[2];
        // Sides and sauces stand at x 110, 290 and 470, soups at 655, 820 and 985. Soup frames are
        // 156 wide, so they leave 9 between them and end at 1063 on the 1080-wide panel.
        for (var i = 0; i < 3; i++)
        {
            sides[i] = PartButton(panel, res, "Side" + i, "btn_side", $"game/foods/buttons/main{FoodCatalog.Mains[i]}",
                new Vector2(110f + (180f * i), 505f), SideLayout, SideKeys[i], FoodCatalog.MainNames[i], out _);
            sauces[i] = PartButton(panel, res, "Sauce" + i, "btn_sauce", $"game/foods/buttons/sauce{FoodCatalog.Sauces[i]}",
                new Vector2(110f + (180f * i), 308f), SauceLayout, SauceKeys[i], FoodCatalog.SauceNames[i], out _);
            soups[i] = PartButton(panel, res, "Soup" + i, "btn_soup", $"game/foods/soup/{FoodCatalog.Soups[i]}_carousel",
                new Vector2(655f + (165f * i), 505f), SoupLayout, SoupKeys[i], null, out soupImages[i]);
        }
        // Two buttons at 200 and 380 are centred on 290, the middle column of the sides and sauces
        // above.
        for (var i = 0; i < 2; i++)
        {
            rices[i] = PartButton(panel, res, "Rice" + i, "btn_rice", $"game/foods/buttons/rice{FoodCatalog.Rices[i]}",
                new Vector2(200f + (180f * i), 108f), RiceLayout, RiceKeys[i], FoodCatalog.RiceNames[i], out _);
        }
        _ = foods;
        return new ButtonPanel { Sides = sides, Sauces = sauces, Rices = rices, Soups = soups, SoupImages = soupImages };
    }

    /// <summary>
    /// Makes the frame, then the icon, name and key badge as its children, so they move and scale
    /// with it. The key is only drawn here; pressing it works through PartKeys, which Build binds
    /// from the same arrays.
    /// </summary>
    private static Button PartButton(GameObject panel, IResources res, string name, string frame, string? icon, Vector2 at, PartLayout layout,
        Key key, string? caption, out Image iconImage)
    {
        var size = layout.Size;
        var button = SceneKit.Button(panel, name, res.LoadPicture("game/hud/" + frame), at, size);
        var node = button.GameObject;
        iconImage = SceneKit.Picture(node, "Icon", icon is null ? null : res.LoadPicture(icon), new Vector2(0f, layout.IconY), layout.Icon, centered: true);
        if (caption is not null)
        {
            var label = SceneKit.Text(node, "Caption", caption, CaptionSize, KeyColor, new Vector2(0f, layout.CaptionY), layout.Caption, centered: true);
            label.MinFontSize = CaptionMinSize;
            // The Korean part name is also its entry in the string tables.
            label.GameObject.AddComponent<LocalizedLabel>().Key = caption;
        }
        // The badge's centre is 18 in from the top right corner: on a 170x170 side button that is
        // (67, 67), and with half of its 38 it reaches 86, just past the edge at 85.
        var badge = SceneKit.Panel(node, "KeyBadge", KeyColor.WithAlpha(0.85f), new Vector2((size.X * 0.5f) - 18f, (size.Y * 0.5f) - 18f), new Vector2(38f, 38f), centered: true);
        SceneKit.Text(badge.GameObject, "Key", key.ToString(), 26f, Color.White, Vector2.Zero, new Vector2(38f, 38f), centered: true);
        return button;
    }

    /// <summary>
    /// The slider moves soup pictures along a three-point curve, and CarouselControls holds it with
    /// its two arrows and the select button. Build binds the left, right and space keys to those
    /// buttons, so keys and presses take the same way.
    /// </summary>
    private static CarouselControls BuildCarousel(GameObject stage, IResources res, FoodContainer foods)
    {
        var root = SceneKit.Node(stage, "Carousel", Vector2.Zero);
        SceneKit.Picture(root, "Track", res.LoadPicture("game/hud/carousel_frame"), new Vector2(820f, 300f), new Vector2(480f, 200f), centered: true);
        // The chosen bowl's spotlight sits under the bowls, its brackets over them (added after the items).
        SceneKit.Picture(root, "Centre", res.LoadPicture("game/fx/magic/glow"), new Vector2(820f, 322f), new Vector2(150f, 150f), centered: true).Color = Color.FromHex("FFF6E6");
        // Listed from left to right; the middle point is 68 higher than the ends, which makes the
        // curve rise towards the chosen bowl.
        var line = new[]
        {
            SceneKit.Node(root, "Line0", new Vector2(610f, 262f)),
            SceneKit.Node(root, "Line1", new Vector2(820f, 330f)),
            SceneKit.Node(root, "Line2", new Vector2(1030f, 262f)),
        };
        // The band ends just inside the curve's ends: a picture pushed to an end leaves the band and is reused.
        var left = SceneKit.Node(root, "LeftEnd", new Vector2(625f, 262f));
        var right = SceneKit.Node(root, "RightEnd", new Vector2(1015f, 262f));
        // The slider's pictures go under this node, so its place between the glow and the marker
        // fixes their depth however late they are made.
        var items = SceneKit.Node(root, "Items", Vector2.Zero);
        SceneKit.Picture(root, "Marker", res.LoadPicture("game/hud/carousel_marker"), new Vector2(820f, 326f), new Vector2(140f, 150f), centered: true);
        var slider = root.AddComponent<ItemSlider>();
        slider.foodLine = line;
        slider.leftEnd = left;
        slider.rightEnd = right;
        slider.soupParent = items;
        // Five slots: the centre one holds the selected soup, the two ends rest on the curve's ends.
        slider.soups = [left, left, left, left, left];
        // Five pictures a fifth of the curve apart; a slide of one slot takes a third of a second.
        slider.interval = 0.2f;
        // The slide time is interval divided by speed, 0.2 / 0.6, so changing either one changes
        // it. The interval also depends on the number of slots: another length of soups needs
        // another fraction.
        slider.slidingSpeed = 0.6f;
        slider.foodContainer = foods;
        // Hands the slider a way to make pictures rather than finished ones; each starts without a
        // picture of its own.
        slider.soupTemplate = parent => SceneKit.Picture(parent, "Soup", null, Vector2.Zero, new Vector2(92f, 92f), centered: true);
        var controls = root.AddComponent<CarouselControls>();
        controls.slider = slider;
        controls.LeftButton = ArrowButton(root, res, "SlideLeft", new Vector2(660f, 110f), flip: false, Key.Left);
        controls.RightButton = ArrowButton(root, res, "SlideRight", new Vector2(980f, 110f), flip: true, Key.Right);
        var select = SceneKit.Button(root, "Select", res.LoadPicture("ui/buttons/btn_blank_green"), new Vector2(820f, 110f), new Vector2(190f, 96f));
        var label = SceneKit.Text(select.GameObject, "Label", string.Empty, 38f, Color.White, Vector2.Zero, new Vector2(180f, 80f), centered: true);
        label.GameObject.AddComponent<LocalizedLabel>().Key = "확인";
        controls.SelectButton = select;
        KeyBadge(select.GameObject, "SPACE", new Vector2(76f, 32f), false);
        // The lock needs all three buttons, so it comes after the last of them is made.
        root.AddComponent<CarouselLock>().buttons = [controls.LeftButton, controls.RightButton, select];
        return controls;
    }

    /// <summary>
    /// One picture serves both arrows: the right one is mirrored with an x scale of -1, which
    /// mirrors its children too, so KeyBadge is told about it. The key only picks the sign drawn,
    /// with any key but Left giving the right arrow.
    /// </summary>
    private static Button ArrowButton(GameObject root, IResources res, string name, Vector2 at, bool flip, Key key)
    {
        var button = SceneKit.Button(root, name, res.LoadPicture("ui/buttons/btn_back"), at, new Vector2(100f, 100f));
        if (flip)
            button.GameObject.LocalScale = new Vector2(-1f, 1f);
        KeyBadge(button.GameObject, key == Key.Left ? "←" : "→", new Vector2(32f, 32f), flip);
        return button;
    }

    /// <summary>The desktop key of a button, on its top-right corner (kept upright on a mirrored button).</summary>
    private static void KeyBadge(GameObject button, string text, Vector2 size, bool mirrored)
    {
        // On a 100x100 arrow with a 32-wide badge, x is 50 - 16 + 6 = 40, so the badge sticks out
        // 6 past the edge. On a mirrored button -40 is used, which the parent's scale turns back
        // to the right side. The button must already have its RectTransform.
        var half = button.RectTransform!.Rect * 0.5f;
        var x = half.X - (size.X * 0.5f) + 6f;
        var badge = SceneKit.Panel(button, "KeyBadge", KeyColor.WithAlpha(0.85f), new Vector2(mirrored ? -x : x, half.Y - 10f), size, centered: true);
        // A second -1 cancels the parent's mirroring, otherwise the sign would read backwards.
        if (mirrored)
            badge.GameObject.LocalScale = new Vector2(-1f, 1f);
        SceneKit.Text(badge.GameObject, "Key", text, 22f, Color.White, Vector2.Zero, size, centered: true);
    }

    private static EffectsView BuildEffects(GameObject stage, IResources res)
    {
        var root = SceneKit.Node(stage, "Effects", Vector2.Zero);
        // The order of these names is the order Build reads them in, so adding or moving one means
        // changing the indexes there.
        var judgements = new[] { "judge_perfect", "judge_miss", "judge_ok", "judge_fail" }
            .Select(n => SceneKit.Picture(root, n, res.LoadPicture("game/hud/" + n), new Vector2(300f, 1120f)).GameObject).ToArray();

        var scoreNode = SceneKit.Skeleton(root, "ScoreEffect", new Vector2(250f, 990f), "score").GameObject;
        var score = scoreNode.AddComponent<ScoreEffect>();

        // The combo and the three cut-ins below are not part of the returned view; their
        // components sit on their own figures.
        var comboNode = SceneKit.Skeleton(root, "Combo", new Vector2(700f, 1250f), "combo").GameObject;
        comboNode.AddComponent<ComboEffect>();

        Cut<GuguCut>(root, "GuguCut", "gugucut");
        Cut<balCut>(root, "BalCut", "balcut");
        Cut<SmellEffect>(root, "Smell", "smell");

        // Covers exactly the area of the button panel and takes raycasts, so parts cannot be
        // pressed by pointer while it is shown. It starts switched off, Build turns it on with the
        // start event, and WavePopup holds it too.
        var overlay = SceneKit.Panel(root, "ReadyOverlay", new Color(0.2f, 0.12f, 0.08f, 0.35f), new Vector2(540f, 300f), new Vector2(1080f, 600f), raycast: true).GameObject;
        root.AddComponent<WavePopup>().popUp = overlay;
        overlay.SetActive(false);

        var readyNode = SceneKit.Skeleton(root, "ReadyGo", new Vector2(540f, 1150f), "readygo").GameObject;
        var ready = readyNode.AddComponent<ReadyGo>(r => r.animationName = "readygo");

        var alert = SceneKit.Skeleton(root, "MagicAlert", new Vector2(540f, 1150f), "magicalert");
        var (wave, ribbon) = BuildAlertBanner(root, res);
        var alertShow = root.AddComponent<AlertShow>();
        alertShow.figures = [alert];

        var fever = SceneKit.Node(root, "FeverUI", new Vector2(540f, 1100f));
        // Falls back to the second picture when the first one cannot be loaded.
        var feverButton = SceneKit.Button(fever, "FeverButton", res.LoadPicture("game/fx/fever/button") ?? res.LoadPicture("game/fx/gugu/fever"), Vector2.Zero, new Vector2(300f, 200f), centered: true);
        var modeTime = SceneKit.Text(fever, "ModeTime", string.Empty, 40f, Color.White, new Vector2(0f, -130f), new Vector2(300f, 60f), centered: true);
        var timeUp = BuildTimeUp(root, res);
        return new EffectsView(score, ready, wave, alertShow, ribbon, timeUp, overlay, fever, feverButton, modeTime, judgements);
    }

    /// <summary>Ribbon size and the words' box on it: the box stays inside the ribbon's face between its notches.</summary>
    internal static readonly Vector2 AlertRibbonSize = new(780f, 160f);
    internal static readonly Vector2 AlertTextBox = new(560f, 84f);

    /// <summary>
    /// The magic-ladle words on their ribbon, above the queue's heads. The words' box sits inside the ribbon's
    /// face, and the ribbon follows the words' size and fade (<see cref="AlertRibbon"/>).
    /// </summary>
    private static (WaveEffect Wave, AlertRibbon Ribbon) BuildAlertBanner(GameObject root, IResources res)
    {
        var node = SceneKit.Node(root, "AlertBanner", new Vector2(540f, 1330f));
        var ribbonImage = SceneKit.Picture(node, "Ribbon", res.LoadPicture("game/fx/wave/banner"), Vector2.Zero, AlertRibbonSize, centered: true);
        var waveText = SceneKit.Text(node, "WaveText", string.Empty, 60f, Color.White, new Vector2(0f, 2f), AlertTextBox, centered: true);
        waveText.MinFontSize = 34f;
        waveText.GameObject.AddComponent<LocalizedLabel>().Key = "마법 국자가 나타났어요!";
        // Words at alpha 0 also keep the ribbon out of sight, since it follows their fade. Both
        // appear when the magic alert event starts the wave and the ribbon.
        waveText.Alpha = 0f;
        var wave = root.AddComponent<WaveEffect>();
        wave.text = waveText;
        var ribbon = node.AddComponent<AlertRibbon>();
        ribbon.text = waveText;
        ribbon.ribbon = ribbonImage;
        return (wave, ribbon);
    }

    /// <summary>
    /// The bell's beat: a flash over the play area, a dim over it and the time-over ribbon on top; hidden until
    /// the result page shows it between the bell and its panel.
    /// </summary>
    private static GameObject BuildTimeUp(GameObject root, IResources res)
    {
        // The children draw in the order made: the dim lowest, the flash over it, the banner over
        // both. Dim and flash are built opaque and as large as the stage, so only the inactive
        // node keeps them from covering everything; switch it off last and leave it off until the
        // beat.
        var node = SceneKit.Node(root, "TimeUp", Vector2.Zero);
        var dim = SceneKit.Panel(node, "Dim", new Color(0.2f, 0.12f, 0.08f, 1f), SceneKit.StageSize * 0.5f, SceneKit.StageSize);
        var flash = SceneKit.Panel(node, "Flash", Color.White, SceneKit.StageSize * 0.5f, SceneKit.StageSize);
        var banner = SceneKit.Node(node, "Banner", new Vector2(540f, 1180f));
        SceneKit.Picture(banner, "Ribbon", res.LoadPicture("game/fx/timeup/ribbon"), Vector2.Zero, TimeUpRibbonSize, centered: true);
        var words = SceneKit.Text(banner, "Words", string.Empty, 76f, Color.White, new Vector2(0f, 8f), TimeUpTextBox, centered: true);
        words.MinFontSize = 48f;
        words.GameObject.AddComponent<LocalizedLabel>().Key = "타임 오버!";
        var beat = node.AddComponent<TimeUpBeat>();
        beat.banner = banner;
        beat.flash = flash;
        beat.dim = dim;
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// The words' box leaves 120 at each end; because the text sits 8 above the middle, 29 stay
    /// free over it and 45 under it.
    /// </summary>
    internal static readonly Vector2 TimeUpRibbonSize = new(760f, 170f);
    internal static readonly Vector2 TimeUpTextBox = new(520f, 96f);

    /// <summary>
    /// T is added to the figure's own object, so each cut-in component finds its skeleton beside
    /// it.
    /// </summary>
    private static void Cut<T>(GameObject root, string name, string skeleton) where T : Component, new()
    {
        var sg = SceneKit.Skeleton(root, name, new Vector2(540f, 1100f), skeleton);
        var go = sg.GameObject;
        // The cut-ins wait for a mode (no pupil starts one): they sleep, invisible, until one starts.
        sg.Color = Color.White.WithAlpha(0f);
        // Only the graphic is disabled; the object stays active, so the component added next is
        // still live. Showing a cut-in takes both steps back: the graphic enabled and its alpha
        // raised.
        sg.Enabled = false;
        go.AddComponent<T>();
    }

    /// <summary>
    /// The FocusPause component goes on the controllers, because the overlay itself is inactive
    /// while the game runs. Build makes the result, ranking and lobby screens after this one, so
    /// they lie above the overlay on the stage.
    /// </summary>
    private static void BuildPauseOverlay(GameObject stage, GameObject controllers, AppOptions options)
    {
        var overlay = SceneKit.Fill(stage, "PausedOverlay", new Color(0.12f, 0.08f, 0.06f, 0.6f), raycast: true).GameObject;
        var text = SceneKit.Text(overlay, "Text", string.Empty, 110f, Color.White, Vector2.Zero, new Vector2(900f, 200f), centered: true);
        text.GameObject.AddComponent<LocalizedLabel>().Key = "일시 정지";
        overlay.SetActive(false);
        var pause = controllers.AddComponent<FocusPause>();
        pause.overlay = overlay;
        // A bot plays on behind other windows.
        pause.enabledWhenUnfocused = !options.Autoplay;
    }
}
