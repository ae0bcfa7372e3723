/*
 * Creates the whole node tree of the card collection screen in code and connects it to a
 * CollectionController. Build makes the root, panel, tabs, list and description in turn, then
 * hands the created parts to the controller's fields and ties the buttons' clicks to their
 * handlers. Row and the card in Description both go through Slot, so a card has the same layers in
 * the list and in the close-up. Nodes made later in a parent lie over earlier ones, which makes
 * the order of the calls part of the layout. Root, description, notice and row template are all
 * left inactive.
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
/// Builds the card collection screen into a stage: the five set tabs, the list of owned cards in rows of four,
/// and the card description with its milestone rewards. The screen starts hidden; showing its root opens it.
/// </summary>
public static class CollectionPanelBuilder
{
    public const string RootName = "CardCollection";

    /// <summary>Paths below the root.</summary>
    public const string ClosePath = "Panel/Close";
    /// <summary>
    /// A prefix, not a full path: Tabs appends a number counted from 1, so the first tab is
    /// "Tabs/Tab1".
    /// </summary>
    public const string TabPath = "Tabs/Tab";
    /// <summary>
    /// These paths repeat the node names passed to SceneKit below. Renaming or reparenting a node
    /// without changing its path here breaks lookups made by path.
    /// </summary>
    public const string ListPath = "Panel/List";
    public const string DescPath = "Desc";
    public const string ClaimPath = "Desc/Frame/Claim";
    public const string DescClosePath = "Desc/Frame/Close";

    /// <summary>
    /// Shrinks the 360x504 card to about 202x282, which fits the 234 step between slots and the 300
    /// height of a row.
    /// </summary>
    public const float SlotScale = 0.56f;

    private static readonly Color Dim = new(0.16f, 0.1f, 0.07f, 0.6f);
    private static readonly Color Header = Color.White;

    /// <summary>
    /// Returns the controller with the screen still hidden. When no card sprites are given they are
    /// loaded from the resources, and the same container then serves the controller and each row.
    /// </summary>
    public static CollectionController Build(GameObject stage, IResources res, SpriteContainer? cards = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(res);
        cards ??= SpriteContainer.LoadCards(res);
        var root = SceneKit.Rect(stage, RootName, SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Made first so that it lies behind the panel. It takes raycasts over the full stage, so
        // taps beside the panel do not reach what is under the screen.
        SceneKit.Fill(root, "Dim", Dim, raycast: true);

        var panelPicture = res.LoadPicture("cards/collection/panel");
        var panel = SceneKit.Picture(root, "Panel", panelPicture, new Vector2(540f, 900f), new Vector2(1000f, 1600f), raycast: true);
        // Without the panel picture the image is tinted cream, so the panel still shows as a plain
        // area.
        if (panelPicture is null)
            panel.Color = SceneKit.Cream;
        var title = SceneKit.Text(panel.GameObject, "Title", string.Empty, 62f, Header, new Vector2(-30f, 735f), new Vector2(760f, 100f), centered: true);
        var titleKey = title.GameObject.AddComponent<LocalizedLabel>();
        // The title starts with the first set's key to match Tabs, which switches on the toggle at
        // index 0. The controller receives this same label as stringEvent.
        titleKey.Key = CollectionController.SetTitles[0];
        var close = SceneKit.Button(panel.GameObject, "Close", res.LoadPicture("ui/buttons/btn_close"), new Vector2(430f, 740f), new Vector2(110f, 110f), centered: true);
        close.GameObject.AddComponent<SimpleButtonSound>();

        var toggles = Tabs(root, res);

        var listRect = SceneKit.Centered(panel.GameObject, "List", new Vector2(0f, -45f), new Vector2(940f, 1380f));
        // Clips the rows to the list's 940x1380 area, so rows that scroll past its edge do not
        // cover the title.
        listRect.GameObject.AddComponent<RectMask>();
        var list = listRect.GameObject.AddComponent<RecyclingListView>();
        var template = Row(listRect.GameObject, res, cards);
        // New rows are built by Row again, so each has its own images, buttons and covers in its
        // lists instead of references into the template.
        template.Factory = parent => Row(parent, res, cards);
        template.GameObject.SetActive(false);

        // The notice shares the middle of the panel with the list and starts hidden. The
        // controller holds it as comingSoonObj.
        var soon = SceneKit.Centered(panel.GameObject, "ComingSoon", new Vector2(0f, 40f), new Vector2(600f, 700f)).GameObject;
        SceneKit.Picture(soon, "Picture", res.LoadPicture("cards/collection/coming_soon"), new Vector2(0f, 60f), centered: true);
        var soonText = SceneKit.Text(soon, "Text", string.Empty, 48f, SceneKit.Ink, new Vector2(0f, -240f), new Vector2(800f, 80f), centered: true);
        soonText.GameObject.AddComponent<LocalizedLabel>().Key = "준비 중인 도감입니다.";
        soon.SetActive(false);

        // Built after the panel and the tabs, so it covers both when it is shown.
        var desc = Description(root, res, out var descImage, out var infoCover, out var checks, out var claim, out var descClose);

        var controller = root.AddComponent<CollectionController>();
        controller.toggles = toggles;
        controller.stringEvent = titleKey;
        controller.myScroller = list;
        controller.animalCellViewTemplate = template;
        controller.comingSoonObj = soon;
        controller.descUI = desc;
        controller.descCardImage = descImage;
        controller.infoCover = infoCover;
        controller.cardSpriteContainer = cards;
        controller.checkRewardImages = checks;
        // Claiming goes to the controller, while closing the description only deactivates that
        // node and leaves the list open beneath it.
        claim.Clicked += controller.GetRewardGem;
        descClose.Clicked += () => desc.SetActive(false);

        var fade = root.AddComponent<FadeInOutAnimation>();
        close.Clicked += fade.ClosePopup;
        // Hides the finished screen. The description was deactivated on its own, so activating the
        // root does not by itself bring it up.
        root.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Builds one toggle per entry of SetTitles in the same order, so toggles[i] stands for
    /// SetTitles[i].
    /// </summary>
    private static List<Toggle> Tabs(GameObject root, IResources res)
    {
        var tabs = SceneKit.Rect(root, "Tabs", new Vector2(540f, 1775f), new Vector2(1000f, 110f)).GameObject;
        var group = tabs.AddComponent<ToggleGroup>();
        var off = res.LoadPicture("cards/collection/tab_off");
        var on = res.LoadPicture("cards/collection/tab_on");
        var toggles = new List<Toggle>();
        for (var i = 0; i < CollectionController.SetTitles.Length; i++)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Tabs are 190 wide at a step of 200: indexes 0 to 4 give x = -400, -200, 0, 200 and
            // 400, which fills the 1000 wide bar. A sixth title would land at 600, outside it.
            var tab = SceneKit.Picture(tabs, "Tab" + number, off, new Vector2(-400f + (i * 200f), 0f), new Vector2(190f, 95f), centered: true, raycast: true);
            var mark = SceneKit.Picture(tab.GameObject, "On", on, new Vector2(0f, 6f), new Vector2(190f, 107f), centered: true);
            SceneKit.Text(tab.GameObject, "Label", number, 48f, SceneKit.Ink, new Vector2(0f, 2f), new Vector2(150f, 80f), centered: true);
            var toggle = tab.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = tab;
            toggle.Checkmark = mark;
            // Sets the starting state without raising the change event, and before the toggle is
            // put in its group.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            tab.GameObject.AddComponent<SimpleButtonSound>();
            toggles.Add(toggle);
        }
        return toggles;
    }

    /// <summary>One list row of four card slots; the list view makes more of them from the template.</summary>
    private static CollectionView Row(GameObject parent, IResources res, SpriteContainer cards)
    {
        var row = SceneKit.Centered(parent, "Row", Vector2.Zero, new Vector2(940f, 300f)).GameObject;
        var view = row.AddComponent<CollectionView>();
        view.drovCardSprites = cards;
        view.defaultSprite = res.LoadPicture("cards/collection/slot_empty");
        for (var i = 0; i < CollectionData.CardsPerRow; i++)
        {
            // Centres lie at -351, -117, 117 and 351, symmetric about the row's middle for four
            // slots. The start value has to change along with CardsPerRow.
            var slot = Slot(row, "Slot" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-351f + (i * 234f), 0f), SlotScale, res, out var picture, out var cover);
            var button = slot.AddComponent<Button>();
            button.TargetGraphic = slot.GetComponent<Image>();
            // The three lists are filled together, so one index means the same slot in all of
            // them.
            view.Images.Add(picture);
            view.btns.Add(button);
            view.covers.Add(cover);
        }
        return view;
    }

    /// <summary>A card in its frame: base, picture, the star frames and the copies label on the frame's plate.</summary>
    private static GameObject Slot(GameObject parent, string name, Vector2 position, float scale, IResources res, out Image picture, out Cover cover)
    {
        var slot = SceneKit.Picture(parent, name, res.LoadPicture("cards/base"), position, new Vector2(360f, 504f), centered: true, raycast: true).GameObject;
        // Scaling the node scales its children too, so the offsets below stay in the units of the
        // full 360x504 card.
        slot.LocalScale = new Vector2(scale, scale);
        picture = SceneKit.Picture(slot, "Picture", null, new Vector2(0f, 72f), new Vector2(300f, 300f), centered: true);
        cover = slot.AddComponent<Cover>();
        // Frames 1 to 5 go into coverImages at indexes 0 to 4. They are made after the picture so
        // that they lie over it, and all start hidden.
        for (var s = 1; s <= 5; s++)
        {
            var frame = SceneKit.Picture(slot, "Frame" + s.ToString(CultureInfo.InvariantCulture), res.LoadPicture("cards/frame_" + s.ToString(CultureInfo.InvariantCulture)), Vector2.Zero, new Vector2(360f, 504f), centered: true).GameObject;
            frame.SetActive(false);
            cover.coverImages.Add(frame);
        }
        // Made after the frames, or a shown frame would cover the number.
        var count = SceneKit.Text(slot, "Count", string.Empty, 50f, SceneKit.Ink, new Vector2(0f, -192f), new Vector2(200f, 60f), centered: true);
        count.GameObject.SetActive(false);
        cover.cardCount = count;
        return slot;
    }

    /// <summary>
    /// Hands back through out parameters the parts that Build must wire up, and returns the overlay
    /// node itself, hidden.
    /// </summary>
    private static GameObject Description(GameObject root, IResources res, out Image cardImage, out Cover cover, out List<GameObject> checks, out Button claim, out Button close)
    {
        var desc = SceneKit.Rect(root, "Desc", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        SceneKit.Fill(desc, "Dim", Dim.WithAlpha(0.8f), raycast: true);
        var framePicture = res.LoadPicture("cards/collection/desc_panel");
        var frameImage = SceneKit.Picture(desc, "Frame", framePicture, new Vector2(540f, 960f), new Vector2(900f, 1400f), raycast: true);
        if (framePicture is null)
            frameImage.Color = SceneKit.Cream;
        var frame = frameImage.GameObject;
        var title = SceneKit.Text(frame, "Title", string.Empty, 56f, Header, new Vector2(0f, 640f), new Vector2(700f, 90f), centered: true);
        title.GameObject.AddComponent<LocalizedLabel>().Key = "카드 도감";
        close = SceneKit.Button(frame, "Close", res.LoadPicture("ui/buttons/btn_close"), new Vector2(385f, 640f), new Vector2(100f, 100f), centered: true);
        close.GameObject.AddComponent<SimpleButtonSound>();

        var card = Slot(frame, "Card", new Vector2(0f, 290f), 1f, res, out cardImage, out cover);
        // Slot makes the card base take raycasts for the buttons in the list. This card has no
        // button, so that is switched off.
        card.GetComponent<Image>()!.RaycastTarget = false;

        checks = [];
        var gem = res.LoadPicture("cards/collection/reward_row");
        var checkPicture = res.LoadPicture("cards/collection/check");
        for (var k = 0; k < CollectionController.Rewards.Length; k++)
        {
            var (_, copies, cash) = CollectionController.Rewards[k];
            // Rows are 120 high at a step of 128: k = 0 is centred at -75, k = 3 at -459 with its
            // lower edge at -519. The claim button begins at -540, so a fifth row would run into
            // it.
            var row = SceneKit.Picture(frame, "Reward" + (k + 1).ToString(CultureInfo.InvariantCulture), gem, new Vector2(0f, -75f - (k * 128f)), new Vector2(760f, 120f), centered: true).GameObject;
            var text = SceneKit.Text(row, "Text", string.Empty, 36f, SceneKit.Ink, new Vector2(-80f, 0f), new Vector2(420f, 70f), centered: true);
            // The copies and cash of this milestone fill {0} and {1}, so the text follows the
            // Rewards table.
            text.GameObject.AddComponent<LocalizedLabel>().SetKey("{0}장 모으면 캐시 {1}", copies, cash);
            var check = SceneKit.Picture(row, "Check", checkPicture, new Vector2(300f, 4f), new Vector2(90f, 90f), centered: true).GameObject;
            check.SetActive(false);
            // checks[k] belongs to Rewards[k]; the order must stay the same for the controller.
            checks.Add(check);
        }
        claim = SceneKit.Button(frame, "Claim", res.LoadPicture("cards/collection/btn_claim"), new Vector2(0f, -610f), new Vector2(420f, 140f), centered: true);
        claim.GameObject.AddComponent<SimpleButtonSound>();
        var claimLabel = SceneKit.Text(claim.GameObject, "Label", string.Empty, 42f, Color.White, new Vector2(55f, 0f), new Vector2(270f, 100f), centered: true);
        claimLabel.GameObject.AddComponent<LocalizedLabel>().Key = "보상 받기";

        // The animation sits on the frame, so the dim layer, a sibling of the frame, is not under
        // its node.
        frame.AddComponent<FadeInOutAnimation>();
        desc.SetActive(false);
        return desc;
    }
}
