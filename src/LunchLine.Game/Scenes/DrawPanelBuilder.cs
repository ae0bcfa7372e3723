/*
 * Creates the node tree of the card draw screen in code and connects it to a DrawUI. Build lays
 * out the backdrop, balances, offers and odds boards, then the two result panels over them, and
 * last assigns the DrawUI fields and click handlers. Every card that can be flipped, in either
 * panel, comes from Card, which builds the layers but attaches no click handler. Nodes made later
 * in a parent lie over earlier ones, so the order of creation decides what covers what and what
 * gets the taps. The panels, the presenter card and the root itself start inactive.
 */
using System.Globalization;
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

/// <summary>
/// Builds the card draw screen into a stage: the offers with their prices and the published odds, the
/// single-card panel and the eleven-card panel. The screen starts hidden; showing its root opens it.
/// </summary>
public static class DrawPanelBuilder
{
    public const string RootName = "CardDraw";

    /// <summary>Paths below the root.</summary>
    public const string DrawCardPath = "Offers/DrawCard";
    /// <summary>
    /// The last part of each path is the name passed to Offer or SceneKit.Button in Build, and the
    /// two must be changed together.
    /// </summary>
    public const string Draw11CardPath = "Offers/Draw11Card";
    public const string DrawGemCardPath = "Offers/DrawGemCard";
    public const string DrawGem11CardPath = "Offers/DrawGem11Card";
    public const string AdDrawPath = "Offers/AdDraw";
    public const string ClosePath = "Close";
    /// <summary>
    /// The skip button lives inside the eleven-card panel, so it is active only while that panel
    /// is.
    /// </summary>
    public const string SkipPath = "Draw11Panel/Skip";

    /// <summary>
    /// Scales the 360x504 card to 522x about 731, used for the single card and for the presenter.
    /// </summary>
    public const float SingleCardScale = 1.45f;
    /// <summary>
    /// Gives cards of 216x about 302, which leaves 29 between neighbours at the 245 step of
    /// ElevenCardPanel.
    /// </summary>
    public const float SmallCardScale = 0.6f;

    private static readonly Color Dim = new(0.12f, 0.07f, 0.04f, 0.85f);
    private static readonly Color Gold = Color.FromHex("FFD23F");

    /// <summary>The root of the screen, hidden, under <paramref name="stage"/> (a 1080x1920 stage of <see cref="SceneKit.Stage"/>).</summary>
    public static DrawUI Build(GameObject stage, IResources res, SpriteContainer? cards = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(res);
        // Loaded once when the caller gives none; the same container is then shared by every card
        // on the screen.
        cards ??= SpriteContainer.LoadCards(res);
        var root = SceneKit.Rect(stage, RootName, SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Covers the full stage and takes raycasts, so taps do not reach what lies under the
        // screen.
        SceneKit.Fill(root, "Dim", Dim, raycast: true);
        Backdrop(root, res);

        var title = SceneKit.Text(root, "Title", string.Empty, 84f, Color.White, new Vector2(540f, 1800f), new Vector2(760f, 120f));
        title.GameObject.AddComponent<LocalizedLabel>().Key = "카드 뽑기";
        var close = SceneKit.Button(root, "Close", res.LoadPicture("ui/buttons/btn_close"), new Vector2(975f, 1805f), new Vector2(120f, 120f));
        close.GameObject.AddComponent<SimpleButtonSound>();
        Wallet(root, res);
        Showcase(root, res);

        // The offers are placed from this node's lower left corner, not from the stage's. It spans
        // the stage's full width and starts at y = 660, so an offer at (290, 460) appears at stage
        // (290, 1120).
        var offers = SceneKit.Rect(root, "Offers", new Vector2(540f, 940f), new Vector2(1080f, 560f)).GameObject;
        // Prices come from the DrawUI constants, so a changed price shows up here without an edit.
        var drawCard = Offer(offers, "DrawCard", res, "btn_draw1_coin", "1회 뽑기", DrawUI.DrawPrice, new Vector2(290f, 460f));
        var draw11Card = Offer(offers, "Draw11Card", res, "btn_draw11_coin", "11회 뽑기", DrawUI.Draw11Price, new Vector2(790f, 460f));
        var drawGemCard = Offer(offers, "DrawGemCard", res, "btn_draw1_gem", "1회 뽑기", DrawUI.GemDrawPrice, new Vector2(290f, 275f));
        var drawGem11Card = Offer(offers, "DrawGem11Card", res, "btn_draw11_gem", "11회 뽑기", DrawUI.GemDraw11Price, new Vector2(790f, 275f));
        var adDraw = SceneKit.Button(offers, "AdDraw", res.LoadPicture("cards/draw/btn_draw_ad"), new Vector2(540f, 95f), new Vector2(480f, 150f));
        adDraw.GameObject.AddComponent<SimpleButtonSound>();
        var adLabel = SceneKit.Text(adDraw.GameObject, "Label", string.Empty, 40f, Color.White, new Vector2(45f, 22f), new Vector2(340f, 60f), centered: true);
        adLabel.GameObject.AddComponent<LocalizedLabel>().Key = "광고 보고 뽑기";
        // "0/5" is only the starting text; the label is passed to DrawUI as adCountText.
        var adCount = SceneKit.Text(adDraw.GameObject, "Count", "0/5", 40f, SceneKit.Ink, new Vector2(45f, -26f), new Vector2(300f, 56f), centered: true);

        var coinOdds = OddsBoard(root, res, "CoinOdds", "코인 뽑기 확률", "ui/icons/coin", new Vector2(285f, 330f));
        var gemOdds = OddsBoard(root, res, "GemOdds", "캐시 뽑기 확률", "ui/icons/gem", new Vector2(795f, 330f));

        // Both panels are made after the offers and boards, so they cover them when shown. The
        // cards and the skip button come back as out values because their handlers need the DrawUI
        // created below.
        var single = SingleCardPanel(root, res, cards, out var singleCard);
        var eleven = ElevenCardPanel(root, res, cards, out var smallCards, out var skip);

        var ui = root.AddComponent<DrawUI>();
        ui.drawPanel = single;
        ui.draw11Panel = eleven;
        ui.card11Inversers = smallCards;
        ui.adCountText = adCount;
        // Both boards come from the same helper; this flag is what tells the cash board's DrawOdds
        // from the coin board's.
        gemOdds.gemTable = true;

        drawCard.Clicked += ui.DrawCard;
        draw11Card.Clicked += ui.Draw11Card;
        drawGemCard.Clicked += ui.DrawGemCard;
        drawGem11Card.Clicked += ui.DrawGem11Card;
        adDraw.Clicked += ui.ShowAdsAndDraw;
        skip.Clicked += ui.Skip;
        // Card always adds a Button, so the lookup cannot return null. The handler differs by
        // panel: InverseCard for the single card, Inverse11Card for those in the spread.
        singleCard.GetComponent<Button>()!.Clicked += singleCard.InverseCard;
        foreach (var card in smallCards)
            card.GetComponent<Button>()!.Clicked += card.Inverse11Card;

        var fade = root.AddComponent<FadeInOutAnimation>();
        close.Clicked += fade.ClosePopup;
        // Done last, when all parts are in place. The panels have their own inactive state, so
        // opening the root shows only the offers.
        root.SetActive(false);
        return ui;
    }

    /// <summary>One card view: glows, back layer, picture, front layer, bursts; the whole card is its tap target.</summary>
    public static CardInverser Card(GameObject parent, string name, Vector2 position, float scale, IResources res, SpriteContainer cards, bool centered = false)
    {
        var size = new Vector2(360f, 504f);
        var go = (centered ? SceneKit.Centered(parent, name, position, size) : SceneKit.Rect(parent, name, position, size)).GameObject;
        // All layers are children of this node, so they keep their full-size offsets and scale
        // with it.
        go.LocalScale = new Vector2(scale, scale);
        var hit = go.AddComponent<Image>();
        // Fully transparent: it gives the button a tap area as large as the card without drawing
        // over anything.
        hit.Color = Color.White.WithAlpha(0f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = hit;

        // From here the order of creation is the order of the layers: glows behind the card, then
        // back, picture and front, then the bursts on top. Moving a line changes what hides what.
        var glows = new[] { Particle(go, "Glow34", res, "glow_34", burst: false), Particle(go, "Glow5", res, "glow_5", burst: false) };
        var back = SceneKit.Skeleton(go, "Back", Vector2.Zero, "card_back");
        // Has no sprite yet; the view gets the image and the sprite container below.
        var picture = SceneKit.Picture(go, "Picture", null, new Vector2(0f, 72f), new Vector2(300f, 300f), centered: true);
        var front = SceneKit.Skeleton(go, "Front", Vector2.Zero, "card");
        var bursts = new[] { Particle(go, "Burst12", res, "burst_12", burst: true), Particle(go, "Burst34", res, "burst_34", burst: true), Particle(go, "Burst5", res, "burst_5", burst: true) };
        // The effect arrays do not share an index: the effect ending in 5 is at index 2 in the
        // bursts but at index 1 in the glows and skips. Keep each array's order when adding one.
        var skips = new[] { Particle(go, "Skip34", res, "skip_34", burst: true), Particle(go, "Skip5", res, "skip_5", burst: true) };

        var view = go.AddComponent<CardInverser>();
        view.sgBack = back;
        view.sgFront = front;
        view.cardImage = picture;
        view.cardContainer = cards;
        view.backParticle = glows;
        view.cardOpenParticle = bursts;
        view.skipParticle = skips;
        return view;
    }

    private static GameObject Particle(GameObject card, string name, IResources res, string picture, bool burst)
    {
        var image = SceneKit.Picture(card, name, res.LoadPicture("cards/fx/" + picture), Vector2.Zero, centered: true);
        // Fills the component's fields in the callback given to AddComponent. The flag is false
        // for the two glows and true for the burst and skip effects.
        image.GameObject.AddComponent<CardParticle>(p => { p.image = image; p.burst = burst; });
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    private static void Backdrop(GameObject root, IResources res)
    {
        // The picture is optional: without it no node is made, and the fill drawn earlier by the
        // caller remains as the background.
        var picture = res.LoadPicture("cards/draw/panel");
        if (picture is not null)
            SceneKit.Picture(root, "Backdrop", picture, SceneKit.StageSize * 0.5f, SceneKit.StageSize);
    }

    private static void Wallet(GameObject root, IResources res)
    {
        // The last text is the data name given to the label's TextSetterInt, a different thing
        // from the node name: the node "Coins" uses the data name "Coin".
        Balance(root, res, "Coins", "ui/icons/coin", "Coin", new Vector2(300f, 1660f));
        Balance(root, res, "Cash", "ui/icons/gem", "Cash", new Vector2(780f, 1660f));
    }

    private static void Balance(GameObject root, IResources res, string name, string icon, string dataName, Vector2 position)
    {
        var bar = SceneKit.Picture(root, name, res.LoadPicture("ui/icons/currency_bar"), position, new Vector2(360f, 100f)).GameObject;
        // The icon reaches past the bar on purpose of layout: centred at -170 and 96 wide, it ends
        // at -218, while the bar's left edge is at -180.
        SceneKit.Picture(bar, "Icon", res.LoadPicture(icon), new Vector2(-170f, 4f), new Vector2(96f, 96f), centered: true);
        var label = SceneKit.Text(bar, "Value", "0", 46f, Color.White, new Vector2(-20f, 0f), new Vector2(220f, 64f), centered: true);
        // The label shows "0" until the component writes to it.
        label.GameObject.AddComponent<TextSetterInt>(t => { t.text = label; t.dataName = dataName; });
    }

    // Three card backs fanned over a glow: what the offers below give.
    private static void Showcase(GameObject root, IResources res)
    {
        var node = SceneKit.Rect(root, "Showcase", new Vector2(540f, 1420f), new Vector2(700f, 400f)).GameObject;
        SceneKit.Picture(node, "Glow", res.LoadPicture("cards/fx/glow_5"), Vector2.Zero, new Vector2(460f, 540f), centered: true).Alpha = 0.8f;
        var back = res.LoadPicture("cards/back");
        for (var i = -1; i <= 1; i++)
        {
            // For i = -1, 0, 1 the cards sit at x = -150, 0, 150, with the outer two 20 lower.
            // Names count from 0, so they are Back0 to Back2.
            var card = SceneKit.Picture(node, "Back" + (i + 1).ToString(CultureInfo.InvariantCulture), back, new Vector2(i * 150f, -Math.Abs(i) * 20f), new Vector2(360f, 504f), centered: true).GameObject;
            card.LocalScale = new Vector2(0.58f, 0.58f);
            // Turns the left card by 12 and the right one by -12, which makes the fan; the middle
            // one stays upright.
            card.LocalRotation = -i * 12f;
        }
    }

    private static Button Offer(GameObject offers, string name, IResources res, string picture, string countKey, int price, Vector2 position)
    {
        // The picture name is completed to a path under cards/draw, and clicks are left for Build
        // to attach.
        var button = SceneKit.Button(offers, name, res.LoadPicture("cards/draw/" + picture), position, new Vector2(440f, 165f));
        button.GameObject.AddComponent<SimpleButtonSound>();
        var label = SceneKit.Text(button.GameObject, "Label", string.Empty, 40f, Color.White, new Vector2(40f, 25f), new Vector2(320f, 60f), centered: true);
        label.GameObject.AddComponent<LocalizedLabel>().Key = countKey;
        // The invariant "N0" format groups thousands with commas whatever the device's culture, so
        // 1000 is shown as "1,000". The text is set once, at build time.
        SceneKit.Text(button.GameObject, "Price", price.ToString("N0", CultureInfo.InvariantCulture), 46f, SceneKit.Ink, new Vector2(40f, -28f), new Vector2(300f, 60f), centered: true);
        return button;
    }

    private static DrawOdds OddsBoard(GameObject root, IResources res, string name, string titleKey, string icon, Vector2 position)
    {
        var board = SceneKit.Panel(root, name, SceneKit.Cream.WithAlpha(0.94f), position, new Vector2(480f, 500f), raycast: false).GameObject;
        SceneKit.Picture(board, "Icon", res.LoadPicture(icon), new Vector2(-190f, 205f), new Vector2(64f, 64f), centered: true);
        var title = SceneKit.Text(board, "Title", string.Empty, 38f, SceneKit.Ink, new Vector2(30f, 205f), new Vector2(380f, 60f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = titleKey;
        var starOn = res.LoadPicture("cards/star_on");
        // The component is added before the rows exist, and its rows list is then filled from top
        // to bottom.
        var odds = board.AddComponent<DrawOdds>();
        for (var r = 0; r < 5; r++)
        {
            // Row centres run 120, 44, -32, -108, -184. Rows are 70 high, so the last ends at
            // -219, inside the board's lower edge at -250.
            var y = 120f - (r * 76f);
            var row = SceneKit.Centered(board, "Row" + r.ToString(CultureInfo.InvariantCulture), new Vector2(0f, y), new Vector2(440f, 70f)).GameObject;
            var line = new DrawOdds.OddsRow { root = row };
            // Each row gets all five stars, at x = -190 to -22 in steps of 42. They are kept in
            // the line's list so that DrawOdds can reach them one by one.
            for (var s = 0; s < 5; s++)
                line.stars.Add(SceneKit.Picture(row, "Star" + s.ToString(CultureInfo.InvariantCulture), starOn, new Vector2(-190f + (s * 42f), 0f), new Vector2(44f, 44f), centered: true));
            var percent = SceneKit.Text(row, "Percent", string.Empty, 40f, SceneKit.Ink, new Vector2(120f, 0f), new Vector2(200f, 60f), centered: true);
            // Right alignment keeps the percent signs in one column when the numbers differ in
            // length.
            percent.Align = TextAlign.Right;
            line.percent = percent;
            odds.rows.Add(line);
        }
        // Lies across the middle of the rows and starts empty. Its LocalizedLabel gets no key
        // here; DrawOdds holds the label as statusText.
        var status = SceneKit.Text(board, "Status", string.Empty, 34f, SceneKit.Ink.WithAlpha(0.7f), new Vector2(0f, -20f), new Vector2(440f, 120f), centered: true);
        status.GameObject.AddComponent<LocalizedLabel>();
        odds.statusText = status;
        return odds;
    }

    private static GameObject SingleCardPanel(GameObject root, IResources res, SpriteContainer cards, out CardInverser card)
    {
        var panel = SceneKit.Rect(root, "DrawPanel", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Lies under the card but over the offers, so a tap that misses the card cannot start
        // another draw.
        SceneKit.Fill(panel, "Catcher", Color.Black.WithAlpha(0.35f), raycast: true);
        Backdrop(panel, res);
        var hint = SceneKit.Text(panel, "Hint", string.Empty, 48f, Gold, new Vector2(540f, 330f), new Vector2(980f, 90f));
        hint.GameObject.AddComponent<LocalizedLabel>().Key = "카드를 눌러 뒤집어 보세요";
        card = Card(panel, "Card", new Vector2(540f, 1000f), SingleCardScale, res, cards);
        // Inactive until the panel is needed; DrawUI holds it as drawPanel.
        panel.SetActive(false);
        return panel;
    }

    private static GameObject ElevenCardPanel(GameObject root, IResources res, SpriteContainer cards, out List<CardInverser> small, out Button skip)
    {
        var panel = SceneKit.Rect(root, "Draw11Panel", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        SceneKit.Fill(panel, "Catcher", Color.Black.WithAlpha(0.35f), raycast: true);
        Backdrop(panel, res);
        var hint = SceneKit.Text(panel, "Hint", string.Empty, 46f, Gold, new Vector2(540f, 1800f), new Vector2(980f, 90f));
        hint.GameObject.AddComponent<LocalizedLabel>().Key = "카드를 눌러 하나씩 열어 보세요";

        small = [];
        // The counts must add up to the eleven cards of one draw: 4 + 4 + 3.
        var rows = new[] { (Y: 1470f, Count: 4), (Y: 1085f, Count: 4), (Y: 700f, Count: 3) };
        var index = 0;
        foreach (var (y, count) in rows)
        {
            for (var i = 0; i < count; i++)
            {
                // Centres each row on x = 540. Four cards give 172.5, 417.5, 662.5 and 907.5;
                // three give 295, 540 and 785.
                var x = 540f + ((i - ((count - 1) * 0.5f)) * 245f);
                // A spread, not a grid: each card a little turned, the outer ones lower.
                var tilt = (i - ((count - 1) * 0.5f)) * -3f;
                // The tilt also sets the drop. In a row of four the outer cards turn by 4.5 and
                // sit 27 lower, the inner ones by 1.5 and 9 lower. The index runs on across the
                // rows, so the names go from Card0 to Card10 in the order of the list.
                var view = Card(panel, "Card" + index.ToString(CultureInfo.InvariantCulture), new Vector2(x, y - (MathF.Abs(tilt) * 6f)), SmallCardScale, res, cards);
                view.GameObject.LocalRotation = tilt;
                small.Add(view);
                index++;
            }
        }
        // Made before the presenter, so the presenter's catcher covers this button as well and it
        // cannot be tapped during a flip.
        skip = SceneKit.Button(panel, "Skip", res.LoadPicture("cards/draw/btn_skip"), new Vector2(540f, 330f), new Vector2(300f, 138f));
        skip.GameObject.AddComponent<SimpleButtonSound>();
        var skipLabel = SceneKit.Text(skip.GameObject, "Label", string.Empty, 42f, Color.White, new Vector2(35f, 0f), new Vector2(200f, 100f), centered: true);
        skipLabel.GameObject.AddComponent<LocalizedLabel>().Key = "건너뛰기";

        // The presenter lies over the spread with a dim catcher behind it, so no other card is tapped while it flips.
        var presenter = Card(panel, "Presenter", new Vector2(540f, 1000f), SingleCardScale, res, cards);
        // A child of the presenter, so it appears and disappears with it. The presenter's scale
        // applies too, making it 4350x5800, enough to cover the 1080x1920 stage from the card's
        // position.
        var catcher = SceneKit.Centered(presenter.GameObject, "Catcher", Vector2.Zero, new Vector2(3000f, 4000f)).GameObject;
        // It was created after the card's layers and would lie over them; as first sibling it goes
        // behind them.
        catcher.SetAsFirstSibling();
        var catcherImage = catcher.AddComponent<Image>();
        catcherImage.Color = Color.Black.WithAlpha(0.55f);
        presenter.GameObject.SetActive(false);
        // One presenter serves all eleven cards. It is assigned here because it is made after
        // them, to lie on top.
        foreach (var view in small)
            view.cardPresenter = presenter;
        // The presenter has its own inactive state, so showing the panel brings up the spread
        // alone.
        panel.SetActive(false);
        return panel;
    }
}
