/*
 * Creates the popup layer, the sound manager and the game manager, each only when the engine holds
 * no instance of it. EnsureShell is the entry point; BuildPopupLayer makes a stage, puts
 * PopUpCanvas on its canvas and fills that component's fields popup by popup. Apart from the block
 * popup, they come from the generic Popup helper, which builds root, dim layer, frame, icon,
 * labels and buttons. Spinning, Tutorial and AddButtons then extend the result by looking up
 * children by name, so names such as Frame, Icon, Text and SubText must match across the helpers.
 */
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>
/// Builds the persistent shell (popup layer, sound manager, scene changer) into the first scene that asks for it;
/// later scenes find it alive and build nothing.
/// </summary>
public static class ShellBuilder
{
    /// <summary>Draw order of the popup layer: above every scene canvas.</summary>
    public const int PopupSortOrder = 100;

    /// <summary>
    /// Alpha 0.55 lets the scene show through behind an open popup.
    /// </summary>
    private static readonly Color Dim = new(0.16f, 0.1f, 0.07f, 0.55f);

    public static void EnsureShell(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Hidden objects count as present, so an inactive instance does not lead to a second one.
        // The three checks are independent: a repeated call adds only what is missing.
        if (scene.Engine.FindObjectOfType<PopUpCanvas>(includeHidden: true) is null)
            BuildPopupLayer(scene);
        if (scene.Engine.FindObjectOfType<SoundManager>(includeHidden: true) is null)
            new GameObject(nameof(SoundManager), scene).AddComponent<SoundManager>();
        if (scene.Engine.FindObjectOfType<GameManager>(includeHidden: true) is null)
            new GameObject(nameof(GameManager), scene).AddComponent<GameManager>();
    }

    private static void BuildPopupLayer(Scene scene)
    {
        var res = scene.Engine.Services.Resources;
        var stage = SceneKit.Stage(scene, nameof(PopUpCanvas), PopupSortOrder, out var canvas);
        // Added first, so it registers the popups before their auto-close hides them.
        var popups = canvas.AddComponent<PopUpCanvas>();

        // The Korean texts become LocalizedLabel keys, so changing one here also changes the key
        // that is looked up.
        popups.loadingPopup = Spinning(Popup(stage, "loading", res, "frame_loading", "icon_wait", "로딩 중...", null));
        popups.waitPopup = Spinning(Popup(stage, "wait", res, "frame_wait", "icon_wait", "잠시만 기다려 주세요...", null));
        popups.blockPopup = Block(stage);
        popups.replayPopup = Popup(stage, "replay", res, "frame_replay", "icon_replay", "한 번 더 하시겠습니까?", null,
            ("확인", "btn_ok", popups.CloseReplayPopup));
        // Buttons run from left to right in argument order: retry on the left, close on the right.
        var error = Popup(stage, "error", res, "frame_error", "icon_error", "서버와 연결할 수 없습니다.\n다시 시도해 주세요.", "오류",
            ("재시도", "btn_yes", popups.RetryConnectBackend), ("닫기", "btn_no", popups.CloseErrorPopup));
        popups.errorPopup = error;
        popups.closePopup = Popup(stage, "quit", res, "frame_quit", "icon_quit", "게임을 종료하시겠습니까?", null,
            ("확인", "btn_yes", popups.QuitGame), ("취소", "btn_no", popups.CloseQuitPopup));
        // Declared before the popup is built because the cancel handler captures the variable. The
        // handler reads it only on a click, when the assignment below is done, hence the
        // null-forgiving operator.
        GameObject? gotoTitle = null;
        gotoTitle = Popup(stage, "gotoTitle", res, "frame_gotitle", "icon_gotitle", "타이틀로 돌아가시겠습니까?", "진행 중인 게임은 저장되지 않습니다.",
            ("확인", "btn_yes", popups.GotoTItle), ("취소", "btn_no", () => gotoTitle!.SetActive(false)));
        // Leaving the game must not run the clock behind the question.
        gotoTitle.AddComponent<GlobalSpeedChanger>();
        popups.gotoTitlePopup = gotoTitle;

        // The empty text leaves the label without a key at build time; the label itself still
        // exists and is handed to messageLocalEvent below.
        var message = Popup(stage, "message", res, "frame_message", "icon_message", string.Empty, null,
            ("확인", "btn_ok", popups.CloseMessagePopup));
        popups.messagePopup = message;
        // The path follows the child names set in Popup. If either is renamed, this field silently
        // becomes null.
        popups.messageLocalEvent = message.Find("Frame/Text")?.GetComponent<LocalizedLabel>();

        popups.tutorialPopup = Tutorial(stage, "tutorial1", res,
            "손님이 원하는 반찬, 소스, 국, 밥을 골라 식판을 채워 주세요.",
            "말풍선의 주문을 보고 버튼을 눌러요. 틀리면 2초가 줄어들어요!",
            popups.CloseTutorialPopup1);
        popups.tutorialPopup2 = Tutorial(stage, "tutorial2", res,
            "마법 국자가 나타났어요!",
            "이제 국은 마법 국자가 알아서 담아 줘요. 반찬, 소스, 밥만 골라 주세요.",
            popups.CloseTutorialPopup2);
        popups.ready = Popup(stage, "comingSoon", res, "frame_comingsoon", "icon_comingsoon", "준비 중입니다.", null);

        // Built without buttons, because the OK handler is a method of the ActionPopup that this
        // call returns. AddButtons appends them once the component exists.
        var confirm = Popup<ActionPopup>(stage, "confirm", res, "frame_confirm", "icon_confirm", "정말 진행하시겠습니까?", null);
        var confirmRoot = confirm.GameObject;
        AddButtons(confirmRoot.Find("Frame")!, res, ("확인", "btn_yes", confirm.ClosePopup), ("취소", "btn_no", () => confirmRoot.SetActive(false)));
        popups.confirmPopup = confirm;
    }

    /// <summary>The hourglass of a waiting popup turns round each time the popup opens.</summary>
    private static GameObject Spinning(GameObject popup)
    {
        // Popup creates Icon only when its picture loads. Without it no animation is added and the
        // popup is returned as it came.
        if (popup.Find("Frame/Icon") is { } icon)
            popup.AddComponent<LoadingAnimation>().animTarget = icon;
        return popup;
    }

    private static GameObject Root(GameObject stage, string name)
    {
        // The root is as large as the stage, so layers that fill it cover the whole screen. Its
        // AutoClose targets the root itself, which makes the popup close as one unit.
        var root = SceneKit.Rect(stage, name, SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        root.AddComponent<AutoClose>().target = root;
        return root;
    }

    private static GameObject Block(GameObject stage)
    {
        var root = Root(stage, "block");
        // Transparent, but it catches every tap while the magic ladle is shown.
        SceneKit.Fill(root, "Catcher", Color.White.WithAlpha(0f), raycast: true);
        return root;
    }

    /// <summary>
    /// Shorthand for popups that need only BasePopup, returning the object instead of the
    /// component.
    /// </summary>
    private static GameObject Popup(GameObject stage, string name, Platform.Services.IResources res, string frame, string icon,
        string text, string? subText, params (string Key, string Picture, Action Click)[] buttons) =>
        Popup<BasePopup>(stage, name, res, frame, icon, text, subText, buttons).GameObject;

    /// <summary>
    /// The name goes both to the root object and to popupName. The caller picks T when it needs the
    /// methods of a more specific popup component.
    /// </summary>
    private static T Popup<T>(GameObject stage, string name, Platform.Services.IResources res, string frame, string icon,
        string text, string? subText, params (string Key, string Picture, Action Click)[] buttons) where T : BasePopup, new()
    {
        var root = Root(stage, name);
        var popup = root.AddComponent<T>();
        popup.popupName = name;
        // Added before the frame so it lies behind it, and it takes raycasts so that taps beside
        // the frame do not reach what is underneath.
        SceneKit.Fill(root, "Dim", Dim, raycast: true);
        var framePicture = res.LoadPicture("ui/popups/" + frame);
        // The explicit 820 by 620 size is used only when the picture is missing; the frame is then
        // a plain cream box.
        var frameImage = SceneKit.Picture(root, "Frame", framePicture, Vector2.Zero, framePicture is null ? new Vector2(820f, 620f) : null, centered: true, raycast: true);
        if (framePicture is null)
            frameImage.Color = SceneKit.Cream;
        var frameNode = frameImage.GameObject;
        // Read back from the finished frame, so the offsets below fit either case. With the
        // 620-high fallback the icon sits at 310 - 40 = 270 above the centre, and the text is 820
        // - 120 = 700 wide.
        var size = frameImage.RectTransform.Rect;
        var iconPicture = res.LoadPicture("ui/popups/" + icon);
        if (iconPicture is not null)
            SceneKit.Picture(frameNode, "Icon", iconPicture, new Vector2(0f, (size.Y * 0.5f) - 40f), centered: true);
        var label = SceneKit.Text(frameNode, "Text", string.Empty, 50f, SceneKit.Ink, new Vector2(0f, 40f), new Vector2(size.X - 120f, 220f), centered: true);
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        if (text.Length > 0)
            localized.Key = text;
        // SubText exists only for a non-null subText; Tutorial depends on it being there.
        if (subText is not null)
        {
            var sub = SceneKit.Text(frameNode, "SubText", string.Empty, 36f, SceneKit.Ink.WithAlpha(0.75f), new Vector2(0f, -70f), new Vector2(size.X - 120f, 100f), centered: true);
            sub.GameObject.AddComponent<LocalizedLabel>().Key = subText;
        }
        if (buttons.Length > 0)
            AddButtons(frameNode, res, buttons);
        return popup;
    }

    private static void AddButtons(GameObject frame, Platform.Services.IResources res, params (string Key, string Picture, Action Click)[] buttons)
    {
        var size = frame.RectTransform!.Rect;
        var spacing = 300f;
        // Centres the row around x = 0. One button starts at 0; two sit at -150 and 150; three
        // would sit at -300, 0 and 300.
        var x = -(buttons.Length - 1) * spacing * 0.5f;
        foreach (var (key, pictureName, click) in buttons)
        {
            var picture = res.LoadPicture("ui/buttons/" + pictureName);
            // The row's centre is 100 above the frame's bottom edge: -310 + 100 = -210 for a frame
            // 620 high. Boxes 260 wide at a spacing of 300 leave gaps of 40.
            var button = SceneKit.Button(frame, "Button_" + pictureName, picture, new Vector2(x, (-size.Y * 0.5f) + 100f), new Vector2(260f, 110f), centered: true,
                color: picture is null ? Color.FromHex("F0A040") : null);
            button.Clicked += click;
            button.GameObject.AddComponent<SimpleButtonSound>();
            var label = SceneKit.Text(button.GameObject, "Label", string.Empty, 42f, Color.White, Vector2.Zero, new Vector2(240f, 100f), centered: true);
            label.GameObject.AddComponent<LocalizedLabel>().Key = key;
            x += spacing;
        }
    }

    /// <summary>
    /// Builds an ordinary popup with one OK button, then moves its two labels and adds pictures.
    /// Both title and body must be non-null, since the label lookups assume that Text and SubText
    /// exist.
    /// </summary>
    private static GameObject Tutorial(GameObject stage, string name, Platform.Services.IResources res, string title, string body, Action close)
    {
        var root = Popup(stage, name, res, "frame_tutorial", "icon_message", title, body, ("확인", "btn_ok", close));
        var frame = root.Find("Frame")!;
        var height = frame.RectTransform!.Rect.Y;
        // Title under the header, a picture of what the page talks about, the explanation under it.
        frame.Find("Text")!.RectTransform!.AnchoredPosition = new Vector2(0f, (height * 0.5f) - 260f);
        var sub = frame.Find("SubText")!.RectTransform!;
        // Measured from the bottom edge, as the title is from the top. In a frame 1200 high the
        // title lands at 600 - 260 = 340 and this text at -600 + 330 = -270.
        sub.AnchoredPosition = new Vector2(0f, (-height * 0.5f) + 330f);
        sub.SizeDelta = new Vector2(sub.SizeDelta.X, 200f);
        sub.GameObject.GetComponent<Label>()!.FontSize = 42f;
        // The popup's name selects the illustration: tutorial1 gets the sample order, any other
        // name gets the ladle. Renaming the popup in BuildPopupLayer would therefore change its
        // picture too.
        if (name == "tutorial1")
        {
            // The bubble comes first so that the dish, soup and rice added next lie on top of it.
            SceneKit.Picture(frame, "Order", res.LoadPicture("game/hud/order_bubble"), new Vector2(0f, 170f), centered: true);
            SceneKit.Picture(frame, "Dish", res.LoadPicture("game/foods/order/main0_cutlet"), new Vector2(-140f, 178f), centered: true);
            SceneKit.Picture(frame, "Soup", res.LoadPicture("game/foods/soup/0_miso_bubble"), new Vector2(20f, 178f), centered: true);
            SceneKit.Picture(frame, "Rice", res.LoadPicture("game/foods/rice/0_white_order"), new Vector2(150f, 178f), centered: true);
            // The four parts land at x = -300, -100, 100 and 300, each 150 wide, so 50 stays free
            // between neighbours.
            var parts = new[] { "game/foods/buttons/main0_cutlet", "game/foods/buttons/sauce0_katsu", "game/foods/soup/0_miso_button", "game/foods/buttons/rice0_white" };
            for (var i = 0; i < parts.Length; i++)
                SceneKit.Picture(frame, "Part" + i, res.LoadPicture(parts[i]), new Vector2(-300f + (200f * i), -60f), new Vector2(150f, 150f), centered: true);
        }
        else
        {
            // Shares its centre with the ladle and is added first, so the ladle appears in front
            // of the glow.
            SceneKit.Picture(frame, "Glow", res.LoadPicture("game/fx/magic/glow"), new Vector2(0f, 80f), new Vector2(420f, 420f), centered: true);
            SceneKit.Picture(frame, "Ladle", res.LoadPicture("game/fx/magic/ladle"), new Vector2(0f, 80f), centered: true);
        }
        return root;
    }
}
