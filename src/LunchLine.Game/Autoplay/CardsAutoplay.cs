using LunchLine.Game.Online;
using LunchLine.Game.Progression;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Autoplay;

/// <summary>
/// The bot's stop on the title before a game: once signed in it opens the card draw and draws, opens the
/// collection and claims, then presses start. It taps the real buttons with human pauses, from its own seeded source.
/// </summary>
public sealed class CardsAutoplay : Component
{
    public int seed = 11;
    public Button? drawButton;
    public Button? collectionButton;
    public Button? startButton;

    /// <summary>The login page's guest button and the nickname panel's field and confirm button (a new player).</summary>
    public Button? guestButton;
    public InputField? nicknameField;
    public Button? nicknameConfirm;
    public DrawUI? draw;
    public CollectionController? collection;

    private IRandomSource _random = new SeededRandom(11);
    private CardScreens? _screens;
    private readonly BotFinger _finger = new(1f);
    private Button? _pending;
    private Stage _stage;

    private enum Stage { ToDraw, Drawing, ToCollection, Collecting, ToStart, Done }

    public CardScreens? Screens => _screens;

    /// <summary>Puts the bot on a built title scene, at its menu buttons and card screens.</summary>
    public static CardsAutoplay? AttachTo(Scene scene, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var draw = scene.Find("Canvas/Stage/" + Scenes.DrawPanelBuilder.RootName)?.GetComponent<DrawUI>();
        var collection = scene.Find("Canvas/Stage/" + Scenes.CollectionPanelBuilder.RootName)?.GetComponent<CollectionController>();
        if (draw is null || collection is null)
            return null;
        return new GameObject(nameof(CardsAutoplay), scene).AddComponent<CardsAutoplay>(b =>
        {
            b.seed = seed;
            b.drawButton = scene.Find(Scenes.TitleScene.CardDrawButtonPath)?.GetComponent<Button>();
            b.collectionButton = scene.Find(Scenes.TitleScene.CollectionButtonPath)?.GetComponent<Button>();
            b.startButton = scene.Find(Scenes.TitleScene.StartButtonPath)?.GetComponent<Button>();
            b.guestButton = scene.Find(Scenes.TitleScene.GuestButtonPath)?.GetComponent<Button>();
            b.nicknameField = scene.Find(Scenes.TitleScene.NicknameFieldPath)?.GetComponent<InputField>();
            b.nicknameConfirm = scene.Find(Scenes.TitleScene.NicknameConfirmPath)?.GetComponent<Button>();
            b.draw = draw;
            b.collection = collection;
        });
    }

    protected override void OnCreate()
    {
        _random = new SeededRandom(seed);
        if (draw is not null && collection is not null)
            _screens = new CardScreens(draw, collection);
    }

    protected override void OnUpdate()
    {
        if (_finger.Busy(Engine))
            return;
        // Each press is decided once, then made after a look: a person reads the screen before tapping.
        if (_pending is { } chosen)
        {
            _pending = null;
            if (chosen.IsShown && chosen.Interactable)
                Tap(chosen);
            _finger.Wait = 0.3f;
            return;
        }
        // An advertisement on screen: watched until closing loses nothing, then closed.
        if (Engine.FindObjectOfType<Platform.Ads.AdOverlay>() is { } ad)
        {
            if (ad.Finished)
            {
                _pending = ad.CloseButton;
                _finger.Wait = 0.4f + (0.5f * _random.Value01());
            }
            return;
        }
        if (_screens is null || _stage == Stage.Done || Busy())
            return;
        if (SignIn() is { } signIn)
        {
            _pending = signIn;
            _finger.Wait = 0.8f + (0.7f * _random.Value01());
            return;
        }
        if (!ServerManager.isLogin)
            return;
        var next = _stage switch
        {
            Stage.ToDraw => Open(drawButton, draw!.GameObject, Stage.Drawing),
            Stage.Drawing => OnScreen(draw!.GameObject, _screens.NextOnDraw(_random), Stage.ToCollection),
            Stage.ToCollection => Open(collectionButton, collection!.GameObject, Stage.Collecting),
            Stage.Collecting => OnScreen(collection!.GameObject, _screens.NextOnCollection(), Stage.ToStart),
            Stage.ToStart => Start(),
            _ => null,
        };
        if (next is not ({ } button, var min, var max))
            return;
        _pending = button;
        _finger.Wait = min + ((max - min) * _random.Value01());
    }

    /// <summary>A new player signs in as a guest and picks a nickname (another one when the first is refused).</summary>
    private Button? SignIn()
    {
        var popups = Foundation.PopUpCanvas.Instance;
        if (nicknameField is { IsShown: true } field && nicknameConfirm is { IsShown: true } confirm)
        {
            if (popups.messagePopup is { ActiveInHierarchy: true } message)
                return message.GetComponentInChildren<Button>();
            field.Text = "급식봇" + _random.Range(10, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return confirm;
        }
        return !ServerManager.isLogin && guestButton is { IsShown: true } guest ? guest : null;
    }

    private static bool Busy()
    {
        var popups = Foundation.PopUpCanvas.Instance;
        return popups.loadingPopup is { ActiveInHierarchy: true } || popups.errorPopup is { ActiveInHierarchy: true };
    }

    private (Button, float, float)? Open(Button? opener, GameObject screen, Stage then)
    {
        if (screen.ActiveInHierarchy)
        {
            _stage = then;
            _screens!.NewVisit();
            return null;
        }
        return opener is { IsShown: true } ? (opener, 0.8f, 1.5f) : null;
    }

    private (Button, float, float)? OnScreen(GameObject screen, (Button Button, float MinSeconds, float MaxSeconds)? next, Stage then)
    {
        if (!screen.ActiveInHierarchy)
        {
            _stage = then;
            return null;
        }
        return next;
    }

    private (Button, float, float)? Start()
    {
        if (startButton is not { IsShown: true } start)
            return null;
        _stage = Stage.Done;
        return (start, 0.8f, 1.5f);
    }

    private void Tap(Button button)
    {
        _finger.Tap(Engine, button);
    }
}
