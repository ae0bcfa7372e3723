using System.Numerics;
using LunchLine.Game.Autoplay;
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
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Scenes;

/// <summary>
/// The serving game's scene: the queue walking in along its path, the counter with the tray, the pots and the
/// ladle, the order bubbles, the clock and score, and the part buttons (with their desktop keys) at the bottom.
/// </summary>
public static partial class MainGameScene
{
    public const string Name = "MainGame";

    /// <summary>Counter slot first is the last path point; points before it are the places behind, then the entrance.</summary>
    internal static readonly Vector2[] PathPoints =
    [
        new(1180f, 1010f), new(960f, 995f), new(810f, 975f), new(665f, 955f), new(505f, 930f), new(300f, 905f),
    ];

    internal static readonly float[] PathScales = [0.5f, 0.54f, 0.6f, 0.66f, 0.72f, 0.8f];

    internal static readonly Vector2 ExitPoint = new(-260f, 905f);
    internal static readonly Vector2 TrayPoint = new(300f, 782f);
    internal const float TrayScale = 0.8f;
    // Compartment centres of the tray picture, from its centre.
    internal static readonly Vector2 TraySide = new(0f, 82f);
    internal static readonly Vector2 TrayRice = new(-98f, -92f);
    internal static readonly Vector2 TraySoup = new(108f, -92f);
    internal static readonly Vector2[] PotPoints = [new(625f, 985f), new(785f, 985f), new(945f, 985f)];
    internal static readonly Vector2 LadleCrockPoint = new(1036f, 975f);

    public static readonly Key[] SideKeys = [Key.Q, Key.W, Key.E];
    public static readonly Key[] SauceKeys = [Key.A, Key.S, Key.D];
    public static readonly Key[] RiceKeys = [Key.Z, Key.X];
    public static readonly Key[] SoupKeys = [Key.J, Key.K, Key.L];

    /// <summary>Builds the scene; <paramref name="options"/> may ask for the autoplay bot.</summary>
    public static void Build(Scene scene, AppOptions? options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new AppOptions();
        var engine = scene.Engine;
        var res = engine.Services.Resources;
        ShellBuilder.EnsureShell(scene);
        // A game entered before anyone signed in plays on the seed chart; sign-in loads the served one.
        DevelopmentStageChart.EnsureLoaded(res, engine.Log(nameof(DevelopmentStageChart)));

        var stage = SceneKit.Stage(scene, "GameCanvas", 0, out _);
        var foods = FoodCatalog.Load(res);
        SceneKit.Picture(stage, "Background", res.LoadPicture("game/bg/cafeteria"), SceneKit.StageSize * 0.5f, SceneKit.StageSize);

        BuildQueue(stage, res);
        BuildNextBubble(stage, res, foods);
        var order = BuildOrder(stage, res);
        BuildCounter(stage, res);
        BuildPlates(stage, res);
        var (ladle, ladlePoints, rest, pour) = BuildLadle(stage, out var ladleTint);
        var magicEffect = BuildMagicEffect(stage, res);
        var hud = BuildHud(stage, res);
        var panel = BuildButtons(stage, res, foods);
        var carousel = BuildCarousel(stage, res, foods);
        var effects = BuildEffects(stage, res);

        var controllers = new GameObject("Controllers", scene);
        var menu = controllers.AddComponent<MenuGenerator>();
        var game = controllers.AddComponent<MainGame>();
        game.foodContainer = foods;
        game.sideBtn = panel.Sides;
        game.sauceBtn = panel.Sauces;
        game.riceBtn = panel.Rices;
        game.soupButtons = panel.Soups;
        game.soupBtnImages = panel.SoupImages;
        game.currentScoreText = hud.Score;
        game.nextSideImage = order.Side;
        game.nextSoupImage = order.Soup;
        game.nextRiceImage = order.Rice;
        game.modeTimeText = effects.ModeTime;
        game.feverUI = effects.FeverUI;
        game.perfectImage = effects.Judgements[0];
        game.missImage = effects.Judgements[1];
        game.okImage = effects.Judgements[2];
        game.failImage = effects.Judgements[3];
        game.timeBar = hud.TimeFill;
        game.timeText = hud.Seconds;
        game.ladle = ladle;
        game.ladlePositions = ladlePoints;
        game.ladlePos1 = rest;
        game.ladlePos2 = pour;
        game.scoreEffect = effects.Score;
        game.menuGenerator = menu;
        hud.Urgency.game = game;
        ladleTint.game = game;
        effects.FeverButton.Clicked += game.FeverClick;
        for (var i = 0; i < panel.Soups.Length; i++)
        {
            var key = i;
            panel.Soups[i].Clicked += () => game.OnSoupClicked(key);
        }
        order.SauceHint.game = game;

        // Scene wiring of the event assets: the banner and the button dimmer at the start, the big text at the alert.
        game.startGameEvent.AddListener(effects.ReadyGo.PlayEffect);
        game.startGameEvent.AddListener(() => effects.ReadyOverlay.SetActive(true));
        game.onMagicAlert.AddListener(effects.Wave.StartEffect);
        game.onMagicAlert.AddListener(effects.Alert.Play);
        game.onMagicAlert.AddListener(effects.AlertRibbon.Play);

        var magic = controllers.AddComponent<MagicLadle>();
        magic.magicEffectObj = magicEffect;
        controllers.AddComponent<Sliding>();

        var keys = controllers.AddComponent<PartKeys>();
        for (var i = 0; i < panel.Sides.Length; i++) keys.Bind(SideKeys[i], panel.Sides[i]);
        for (var i = 0; i < panel.Sauces.Length; i++) keys.Bind(SauceKeys[i], panel.Sauces[i]);
        for (var i = 0; i < panel.Rices.Length; i++) keys.Bind(RiceKeys[i], panel.Rices[i]);
        for (var i = 0; i < panel.Soups.Length; i++) keys.Bind(SoupKeys[i], panel.Soups[i]);
        keys.Bind(Key.Left, carousel.LeftButton);
        keys.Bind(Key.Right, carousel.RightButton);
        keys.Bind(Key.Space, carousel.SelectButton);

        BuildPauseOverlay(stage, controllers, options);
        // The fever button waits for its mode; shown from the first frame it would show through the whole lobby.
        effects.FeverUI.SetActive(false);
        var result = ResultPanels.BuildResult(stage, res, game);
        // The bell's beat is the game screen's own stamp and flash (MainGameScene.Views), not a plain strip.
        result.timeOverBeat = effects.TimeUp;
        var (rank, replay) = ResultPanels.BuildRanking(stage, res);
        var lobby = BuildLobby(stage, res);
        if (options.Autoplay)
        {
            var bot = controllers.AddComponent<AutoplayBot>();
            bot.seed = options.Seed ?? 7;
            bot.game = game;
            bot.panel = panel;
            bot.session = new SessionScreens(lobby, result, rank, replay);
        }
    }

    private static void BuildQueue(GameObject stage, IResources res)
    {
        var path = SceneKit.Node(stage, "Path", Vector2.Zero);
        var points = new GameObject[PathPoints.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = SceneKit.Node(path, "Point" + i, PathPoints[i]);
        var transformer = path.AddComponent<Transformer>();
        transformer.pathPoints = points;
        transformer.scaleRatio = PathScales;
        var pupils = SceneKit.Node(stage, "Pupils", Vector2.Zero);
        var exit = SceneKit.Node(stage, "Exit", ExitPoint);
        var controller = pupils.AddComponent<CharacterController>();
        controller.transformer = transformer;
        controller.exitPoint = exit;
        controller.parent = pupils;
        // A pupil walks out in two seconds and reaches its new size as it steps forward.
        controller.moveSpeed = 0.5f;
        controller.characterTemplate = MakePupil;
        controller.figures = Enumerable.Range(0, CountPupilSkins(res)).Select(skin => (Func<GameObject, CharacterFigure>)(pupil => MakeFigure(pupil, skin))).ToArray();
    }

    /// <summary>The pupil looks shipped (skeletons pupil0, pupil1, ...); the queue needs at least five.</summary>
    private static int CountPupilSkins(IResources res)
    {
        var count = 0;
        while (res.ReadText($"skeletons/pupil{count}.json") is not null)
            count++;
        return Math.Max(count, CharacterController.QueueLength);
    }

    private static Character MakePupil(GameObject parent)
    {
        var go = new GameObject("Pupil", parent);
        var pupil = go.AddComponent<Character>();
        // Where the torso's hands hold a tray (the figure's "plate" bone); room for the tray is made with the pupil.
        pupil.platePosition = SceneKit.Node(go, "PlatePosition", new Vector2(0f, 300f));
        pupil.platePosition.EnsureChildCapacity(1);
        return pupil;
    }

    private static CharacterFigure MakeFigure(GameObject pupil, int skin)
    {
        var go = new GameObject("Figure", pupil);
        go.SetAsFirstSibling();
        var sg = go.AddComponent<SkeletonGraphic>();
        sg.RaycastTarget = false;
        sg.SetSkeleton("pupil" + skin);
        var figure = go.AddComponent<CharacterFigure>();
        figure.sg = sg;
        return figure;
    }

    private static void BuildCounter(GameObject stage, IResources res)
    {
        SceneKit.Picture(stage, "Counter", res.LoadPicture("game/bg/counter"), new Vector2(540f, 765f), new Vector2(1080f, 330f));
        // The pots stand on the counter top, in front of the queue.
        SceneKit.Picture(stage, "PotStand", res.LoadPicture("game/bg/pot_stand"), new Vector2(785f, 945f), new Vector2(540f, 160f));
        var fills = stage.AddComponent<PotSoups>();
        fills.surfaces = new Image[PotPoints.Length];
        fills.badges = new Image[PotPoints.Length];
        for (var i = 0; i < PotPoints.Length; i++)
        {
            var pot = SceneKit.Picture(stage, "Pot" + i, res.LoadPicture($"game/pots/pot{i + 1}"), PotPoints[i], new Vector2(150f, 143f)).GameObject;
            fills.surfaces[i] = SceneKit.Picture(pot, "Soup", null, PotMouths[i].Offset, PotMouths[i].Size, centered: true);
            fills.badges[i] = SceneKit.Picture(pot, "Badge", null, new Vector2(0f, -35f), new Vector2(42f, 42f), centered: true);
        }
        foreach (var soup in FoodCatalog.Soups)
        {
            fills.surfacePictures.Add(res.LoadPicture($"game/foods/soup/{soup}_pot"));
            fills.badgePictures.Add(res.LoadPicture($"game/foods/soup/{soup}_badge"));
        }
    }

    /// <summary>Where each pot's mouth is on its picture (150x143 on the stage): the soup surface fills it.</summary>
    private static readonly (Vector2 Offset, Vector2 Size)[] PotMouths =
    [
        (new Vector2(0f, 6.75f), new Vector2(103f, 26f)),
        (new Vector2(0f, 9.75f), new Vector2(90f, 21f)),
        (new Vector2(0f, -3.75f), new Vector2(122f, 28f)),
    ];

    private static void BuildPlates(GameObject stage, IResources res)
    {
        var parent = SceneKit.Node(stage, "Plates", Vector2.Zero);
        var end = SceneKit.Node(stage, "PlatePoint", TrayPoint);
        var slide = parent.AddComponent<PlateSlide>();
        slide.plateParent = parent;
        slide.endPoint = end;
        slide.plateTemplate = p => MakePlate(p, res);
    }

    private static Plate MakePlate(GameObject parent, IResources res)
    {
        var go = new GameObject("Plate", parent) { LocalScale = new Vector2(TrayScale, TrayScale) };
        // The tray figure pops onto the counter once (its animated picture is on the plate's own object).
        var sg = go.AddComponent<SkeletonGraphic>();
        sg.RaycastTarget = false;
        if (!sg.SetSkeleton("plate"))
            SceneKit.Picture(go, "Tray", res.LoadPicture("game/plate/tray"), Vector2.Zero, centered: true);
        var side = SceneKit.Picture(go, "Side", null, TraySide, centered: true);
        var rice = SceneKit.Picture(go, "Rice", null, TrayRice, centered: true);
        var soup = SceneKit.Picture(go, "Soup", null, TraySoup, centered: true);
        // Empty slots stay invisible from the first frame on (a slot without a picture would draw a blank square).
        side.Alpha = rice.Alpha = soup.Alpha = 0f;
        var plate = go.AddComponent<Plate>();
        plate.sidePoint = side;
        plate.ricePoint = rice;
        plate.soupPoint = soup;
        plate.mainMissEffect = MakeMiss(go, "SideMiss", TraySide + new Vector2(150f, 10f), 0.7f);
        plate.riceMissEffect = MakeMiss(go, "RiceMiss", TrayRice + new Vector2(40f, 60f), 0.8f);
        plate.soupMissEffect = MakeMiss(go, "SoupMiss", TraySoup + new Vector2(60f, 60f), 0.8f);
        return plate;
    }

    /// <summary>
    /// The miss mark says "-2s" itself: a wrong part shows its cost where it landed. Plates are made with the scene,
    /// so the mark's figure is loaded then rather than at its first miss.
    /// </summary>
    private static MissEffect MakeMiss(GameObject plate, string name, Vector2 at, float scale)
    {
        var sg = SceneKit.Skeleton(plate, name, at, "miss");
        sg.GameObject.LocalScale = new Vector2(scale, scale);
        return sg.GameObject.AddComponent<MissEffect>(m => m.sg = sg);
    }

    /// <summary>The broth of each soup, by soup picture index, as the soup pictures draw it (tools/art-game/gen_foods.py).</summary>
    internal static readonly Color[] SoupBroths =
        [Color.FromHex("C98D4A"), Color.FromHex("5E7F3E"), Color.FromHex("D9472E"), Color.FromHex("F5D23B"), Color.FromHex("F7EFD2"), Color.FromHex("CFE6D8"), Color.FromHex("EF8A2C")];

    private static (Ladle Ladle, GameObject[] Pots, GameObject RestPoint, GameObject Pour) BuildLadle(GameObject stage, out LadleSoupTint tint)
    {
        var points = SceneKit.Node(stage, "LadlePoints", Vector2.Zero);
        var pots = new GameObject[PotPoints.Length];
        for (var i = 0; i < pots.Length; i++)
            pots[i] = SceneKit.Node(points, "Pot" + i, PotPoints[i] + new Vector2(0f, 290f)); // the bowl dips into the soup
        // At rest the ladle stands in its crock at the end of the pot stand, the crock's front over its bowl.
        var rest = SceneKit.Node(points, "Rest", LadleCrockPoint + new Vector2(0f, 262f));
        // The stream lands 140 right of and 460 below the grip: aim it at the tray's soup well.
        var pour = SceneKit.Node(points, "Pour", TrayPoint + (TraySoup * TrayScale) - new Vector2(140f, -460f));
        var figure = SceneKit.Skeleton(stage, "Ladle", rest.LocalPosition, "ladle");
        var go = figure.GameObject;
        var ladle = go.AddComponent<Ladle>();
        tint = go.AddComponent<LadleSoupTint>();
        tint.figure = figure;
        tint.broths = SoupBroths;
        SceneKit.Picture(stage, "LadleCrock", stage.Engine.Services.Resources.LoadPicture("game/ladle/crock"), LadleCrockPoint, new Vector2(96f, 104f));
        return (ladle, pots, rest, pour);
    }

    private static GameObject BuildMagicEffect(GameObject stage, IResources res)
    {
        var root = SceneKit.Node(stage, "MagicLadleEffect", new Vector2(775f, 1040f));
        var sg = SceneKit.Skeleton(root, "Figure", Vector2.Zero, null);
        if (sg.SetSkeleton("magicladle"))
            root.AddComponent<EffectOnShow>(e => e.Set(sg, "start", "loop"));
        else
            SceneKit.Picture(root, "Glow", res.LoadPicture("game/fx/magic/glow"), Vector2.Zero, centered: true);
        root.SetActive(false);
        return root;
    }
}
