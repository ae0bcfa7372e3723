/*
 * Assembles the title screen and connects its buttons to the components that act on them. Build
 * first ensures the online managers, then creates the visuals through private helpers, which
 * return small records of the objects that need wiring. It then adds the controllers, hands them
 * those objects and subscribes the click handlers. The name band, login page and nickname panel
 * start hidden, and their objects are passed to controllers. The public paths repeat object names
 * used in the helpers, so the two must change together.
 */
using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;
using Animation = LunchLine.Platform.Animation;

namespace LunchLine.Game.Scenes;

/// <summary>
/// The title scene, the app's main menu: the animated logo and the game's name over the title background, the login
/// page (guest, Google, Apple) while nobody is signed in, the nickname panel for a new player, the title menus (start,
/// card draw, collection, ranking) once signed in, and the settings panel behind the gear button.
/// </summary>
public static partial class TitleScene
{
    public const string Name = "Title";

    public const string BackgroundPicture = "ui/title/background";
    public const string LogoSkeleton = "logo";

    /// <summary>Paths below the scene's root of what other screens and tests reach by name.</summary>
    public const string StartButtonPath = "Canvas/Stage/Menus/Start";
    /// <summary>
    /// The path constants are plain strings: renaming an object in a helper below breaks a lookup
    /// without a compile error.
    /// </summary>
    public const string CardDrawButtonPath = "Canvas/Stage/Menus/CardDraw";
    public const string CollectionButtonPath = "Canvas/Stage/Menus/Collection";
    /// <summary>
    /// Rank and the settings button hang on the stage, not under Menus, so hiding the Menus object
    /// leaves them as they are.
    /// </summary>
    public const string RankButtonPath = "Canvas/Stage/Rank";
    public const string SettingsButtonPath = "Canvas/Stage/SettingsButton";
    public const string MenusPath = "Canvas/Stage/Menus";
    public const string LoginButtonsPath = "Canvas/Stage/Login";
    public const string GuestButtonPath = "Canvas/Stage/Login/Guest";
    /// <summary>
    /// Google and Apple sit one level deeper than Guest, in a Platform group that can be switched
    /// on its own.
    /// </summary>
    public const string GoogleButtonPath = "Canvas/Stage/Login/Platform/Google";
    public const string AppleButtonPath = "Canvas/Stage/Login/Platform/Apple";
    public const string NicknamePanelPath = "Canvas/Stage/NickName";
    public const string NicknameFieldPath = "Canvas/Stage/NickName/Frame/Input";
    public const string NicknameConfirmPath = "Canvas/Stage/NickName/Frame/Confirm";
    public const string NamePath = "Canvas/Stage/TitleName/Name";

    /// <summary>
    /// Used for text and edge strips, and as the colour argument of many buttons.
    /// </summary>
    private static readonly Color Accent = Color.FromHex("E0672E");
    private static readonly Color Band = Color.FromHex("FFF1D9");

    /// <summary>
    /// The order matters: the helpers must have returned their objects before the controllers can
    /// receive them and the clicks can be wired.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var res = engine.Services.Resources;
        // Done before anything else, so the gateway, the send queue and the sign-in managers exist
        // by the time the controllers are added.
        EnsureOnlineManagers(scene);

        var stage = SceneKit.Stage(scene, "Canvas", 0, out var canvas);
        var background = SceneKit.Picture(stage, "Background", res.LoadPicture(BackgroundPicture), SceneKit.StageSize * 0.5f, SceneKit.StageSize);
        // Without its picture, the same full-stage rectangle serves as a flat light-orange
        // background.
        if (background.Picture is null)
            background.Color = Color.FromHex("FFD59A");

        var logo = SceneKit.Skeleton(stage, "Logo", new Vector2(540f, 1300f), LogoSkeleton);
        logo.GameObject.LocalScale = new Vector2(0.86f, 0.86f);
        var titleLogo = logo.GameObject.AddComponent<TitleLogo>();
        titleLogo.sg = logo;

        // Created from back to front: the login page follows the menus, the nickname panel follows
        // the login page, and the settings come after all three.
        var name = BuildName(stage);
        var menus = BuildMenus(stage, res);
        var login = BuildLogin(stage, res);
        var nickname = BuildNicknamePanel(stage, res);
        var settings = SettingsPanel.Build(stage, res);

        var controllers = new GameObject("Controllers", scene);
        var titleUI = controllers.AddComponent<TitleUI>();
        // Rank is passed separately because it is not a child of the menus root.
        titleUI.titleUIObj = menus.Root;
        titleUI.rankBtn = menus.Rank;
        menus.Start.Clicked += () => titleUI.ChangeScene(MainGameScene.Name);

        var sequence = controllers.AddComponent<TitleSequence>();
        // Receives the whole hidden name group, band and tagline included, not only the label with
        // the name.
        sequence.localizeEvent = name;
        sequence.sg = logo;
        // A signed-in player back from the game gets no new sign-in: the menus come back when the intro ends.
        sequence.onTitleAnimEnd.AddListener(titleUI.OpenTitleUI);
        controllers.AddComponent<AutoLogin>();

        var loginUI = controllers.AddComponent<LoginUI>();
        // LoginUI and PlatformLogin share this one login root, so either can change its visibility
        // for both.
        loginUI.loginPanel = login.Root;
        var platformLogin = controllers.AddComponent<PlatformLogin>();
        platformLogin.LoginButtns = login.Root;
        // The Google and Apple buttons as one group, next to the guest button on its own, so the
        // two kinds of sign-in can be handled separately.
        platformLogin.platformLoginBtn = login.Platform;
        platformLogin.guestLoginLoginBtn = login.Guest.GameObject;
        platformLogin.nickNamePanel = nickname.Root;
        platformLogin.inputField = nickname.Field;
        // The same picture path as in BuildLogin; a change to one needs the other.
        platformLogin.appleLoginSprite = res.LoadPicture("ui/login/btn_apple");
        login.Guest.Clicked += platformLogin.GuestLogin;
        login.Google.Clicked += platformLogin.GoogleLogin;
        // The lambda looks up Instance at the moment of the click, so building the scene does not
        // depend on it being set.
        login.Apple.Clicked += () => AppleSignMgr.Instance.SignApple(null);
        nickname.Confirm.Clicked += platformLogin.SetNickName;

        // The card draw and the collection open over the menus; both show the same card pictures.
        var cards = SpriteContainer.LoadCards(res);
        // The cards are loaded once, and the same set goes to both panel builders.
        var draw = DrawPanelBuilder.Build(stage, res, cards);
        var collection = CollectionPanelBuilder.Build(stage, res, cards);
        menus.CardDraw.Clicked += () => draw.GameObject.SetActive(true);
        menus.Collection.Clicked += () => collection.GameObject.SetActive(true);
        // The ranking opens over the menus too.
        var ranking = ResultPanels.BuildTitleRanking(stage, res);
        // The record keeps Rank as a GameObject, which is what TitleUI takes, so its Button is
        // fetched again here.
        menus.Rank.GetComponent<Button>()!.Clicked += ranking.OpenRank;

        menus.Settings.Clicked += () => settings.settingUIObj!.SetActive(true);
        menus.Settings.GameObject.AddComponent<OpenSetting>();
        // Called last, when the menus, the login page and the panels are already on the canvas.
        canvas.AddComponent<SimpleButtonSound>().AddSimpleSoundScript();
    }

    /// <summary>The gateway, its send queue and the sign-in plug-ins live for the whole run; the title is the first scene that needs them.</summary>
    private static void EnsureOnlineManagers(Scene scene)
    {
        var engine = scene.Engine;
        // Each manager is looked for separately, hidden ones included, so coming back to the title
        // does not create a second one while the first is alive.
        if (engine.FindObjectOfType<ServerManager>(includeHidden: true) is null)
            new GameObject(nameof(ServerManager), scene).AddComponent<ServerManager>();
        if (engine.FindObjectOfType<SendQueueMgr>(includeHidden: true) is null)
            new GameObject(nameof(SendQueueMgr), scene).AddComponent<SendQueueMgr>();
        if (engine.FindObjectOfType<GPGS>(includeHidden: true) is null)
            new GameObject(nameof(GPGS), scene).AddComponent<GPGS>();
        if (engine.FindObjectOfType<AppleSignMgr>(includeHidden: true) is null)
            new GameObject(nameof(AppleSignMgr), scene).AddComponent<AppleSignMgr>();
    }

    /// <summary>The game's name and tagline on a band under the logo, shown once the network is there.</summary>
    private static GameObject BuildName(GameObject stage)
    {
        // Children are placed from the group's centre. The band is 230 high, so its edges lie at
        // 115 and -115, where the two 10-high strips are centred; they reach to 120, inside the
        // group's half height of 125.
        var group = SceneKit.Rect(stage, "TitleName", new Vector2(540f, 850f), new Vector2(1080f, 250f)).GameObject;
        SceneKit.Panel(group, "Band", Band.WithAlpha(0.92f), Vector2.Zero, new Vector2(1080f, 230f), centered: true);
        SceneKit.Panel(group, "EdgeTop", Accent, new Vector2(0f, 115f), new Vector2(1080f, 10f), centered: true);
        SceneKit.Panel(group, "EdgeBottom", Accent, new Vector2(0f, -115f), new Vector2(1080f, 10f), centered: true);
        FormKit.Localized(group, "Name", "런치라인", 110f, SceneKit.Ink, new Vector2(0f, 30f), new Vector2(1000f, 140f));
        FormKit.Localized(group, "Tagline", "학교 급식 서빙 게임", 50f, Accent, new Vector2(0f, -68f), new Vector2(1000f, 70f));
        // Hidden from the start; Build passes the group to TitleSequence.
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Root holds only Start, CardDraw and Collection. Rank and Settings are its siblings on the
    /// stage and do not follow its visibility.
    /// </summary>
    private sealed record Menus(GameObject Root, Button Start, Button CardDraw, Button Collection, GameObject Rank, Button Settings);

    private static Menus BuildMenus(GameObject stage, Platform.Services.IResources res)
    {
        // The root covers the stage, so the button offsets count from the stage's middle.
        var root = SceneKit.Rect(stage, "Menus", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Draw and collection mirror each other at x = -190 and 190. At 300 wide they leave a gap
        // of 80.
        var draw = FormKit.LabelledButton(root, "CardDraw", res.LoadPicture("ui/title/btn_draw"), Accent, new Vector2(-190f, -370f), new Vector2(300f, 320f),
            "카드 뽑기", 38f, SceneKit.Ink, new Vector2(0f, -98f), new Vector2(250f, 60f));
        var collection = FormKit.LabelledButton(root, "Collection", res.LoadPicture("ui/title/btn_collection"), Accent, new Vector2(190f, -370f), new Vector2(300f, 320f),
            "카드 도감", 38f, SceneKit.Ink, new Vector2(0f, -98f), new Vector2(250f, 60f));
        // The label box is 340 wide and shifted 62 to the right, so it spans -108 to 232, inside
        // the button's half width of 280.
        var start = FormKit.LabelledButton(root, "Start", res.LoadPicture("ui/title/btn_start"), Accent, new Vector2(0f, -700f), new Vector2(560f, 190f),
            "게임 시작", 62f, Color.White, new Vector2(62f, 0f), new Vector2(340f, 150f));
        // Longer translations ("Card Collection") get a smaller size rather than a second line under the button.
        foreach (var button in new[] { draw, collection })
            button.GameObject.GetComponentInChildren<Label>()!.MinFontSize = 32f;

        // These two use stage coordinates rather than offsets from the centre. On the 1080-wide
        // stage, x = 120 and x = 960 are equally far from the sides.
        var rank = SceneKit.Button(stage, "Rank", res.LoadPicture("ui/title/btn_ranking"), new Vector2(120f, 1800f), new Vector2(170f, 170f), centered: false, color: Accent);
        var settings = SceneKit.Button(stage, "SettingsButton", res.LoadPicture("ui/title/btn_settings"), new Vector2(960f, 1800f), new Vector2(170f, 170f), centered: false, color: Accent);
        return new Menus(root, start, draw, collection, rank.GameObject, settings);
    }

    /// <summary>
    /// Guest is a direct child of Root, while Google and Apple are children of Platform, so hiding
    /// Platform leaves Guest in place.
    /// </summary>
    private sealed record Login(GameObject Root, GameObject Platform, Button Guest, Button Google, Button Apple);

    private static Login BuildLogin(GameObject stage, Platform.Services.IResources res)
    {
        var root = SceneKit.Rect(stage, "Login", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Shared by the three buttons to line up their texts: the box spans -175 to 295 inside a
        // half width of 340.
        var labelOffset = new Vector2(60f, 0f);
        var labelBox = new Vector2(470f, 110f);
        // The rows sit at y = -330, -500 and -670. Steps of 170 with 150-high buttons leave 20
        // between them.
        var guest = FormKit.LabelledButton(root, "Guest", res.LoadPicture("ui/login/btn_guest"), Accent, new Vector2(0f, -330f), new Vector2(680f, 150f),
            "게스트로 시작하기", 50f, SceneKit.Ink, labelOffset, labelBox);
        // As large as the root and centred on it, so offsets inside this group mean the same as
        // those of the guest button.
        var platform = SceneKit.Centered(root, "Platform", Vector2.Zero, SceneKit.StageSize).GameObject;
        var google = FormKit.LabelledButton(platform, "Google", res.LoadPicture("ui/login/btn_google"), Color.White, new Vector2(0f, -500f), new Vector2(680f, 150f),
            "Google로 로그인", 50f, SceneKit.Ink, labelOffset, labelBox);
        var apple = FormKit.LabelledButton(platform, "Apple", res.LoadPicture("ui/login/btn_apple"), SceneKit.Ink, new Vector2(0f, -670f), new Vector2(680f, 150f),
            "Apple로 로그인", 50f, Color.White, labelOffset, labelBox);
        // Shown by the sign-in's failure (the login page is for players nobody signed in).
        root.SetActive(false);
        return new Login(root, platform, guest, google, apple);
    }

    /// <summary>
    /// Build gives Root and Field to PlatformLogin and connects Confirm to its SetNickName.
    /// </summary>
    private sealed record Nickname(GameObject Root, InputField Field, Button Confirm);

    private static Nickname BuildNicknamePanel(GameObject stage, Platform.Services.IResources res)
    {
        var root = SceneKit.Rect(stage, "NickName", SceneKit.StageSize * 0.5f, SceneKit.StageSize).GameObject;
        // Takes raycasts so that the login buttons behind the open panel cannot be tapped.
        SceneKit.Fill(root, "Dim", new Color(0.16f, 0.1f, 0.07f, 0.55f), raycast: true);
        var panelPicture = res.LoadPicture("ui/login/nickname_panel");
        // A size is given only for the fallback without a picture, which becomes a cream box of
        // 860 by 620.
        var frame = SceneKit.Picture(root, "Frame", panelPicture, new Vector2(0f, 60f), panelPicture is null ? new Vector2(860f, 620f) : null, centered: true, raycast: true);
        if (panelPicture is null)
            frame.Color = SceneKit.Cream;
        var node = frame.GameObject;
        FormKit.Localized(node, "Title", "닉네임 만들기", 56f, Color.White, new Vector2(0f, 255f), new Vector2(760f, 90f));

        var field = FormKit.TextField(node, "Input", res.LoadPicture("ui/login/input_field"), new Vector2(0f, -95f), new Vector2(640f, 110f), "닉네임을 입력하세요", 50f);
        // Only tells the player the rule of at most 8 characters and no special ones; nothing in
        // this helper checks the text.
        FormKit.Localized(node, "Rule", "8자 이하, 특수문자 없이 입력해 주세요.", 34f, SceneKit.Ink, new Vector2(0f, -200f), new Vector2(760f, 56f));
        // Room for a rule-breaking text: the rules, not the field, refuse it, so its message can be shown.
        field.CharacterLimit = 20;
        var confirm = FormKit.LabelledButton(node, "Confirm", res.LoadPicture("ui/buttons/btn_ok"), Accent, new Vector2(0f, -410f), new Vector2(340f, 130f),
            "확인", 48f, Color.White, new Vector2(40f, 0f), new Vector2(200f, 100f));
        // Stays hidden until a controller opens it through the Root passed on by Build.
        root.SetActive(false);
        return new Nickname(root, field, confirm);
    }
}
