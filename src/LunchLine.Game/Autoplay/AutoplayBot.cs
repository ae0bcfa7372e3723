using LunchLine.Game.Foundation;
using LunchLine.Game.Online;
using LunchLine.Game.Scenes;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Autoplay;

/// <summary>
/// Plays like a person: reads the order off the screen (the pictures in the order bubble), taps the real buttons
/// with human reaction times, now and then taps a wrong part and corrects it, and closes the tutorial pages
/// after reading them. Its randomness is its own seeded source, so a run replays exactly.
/// </summary>
public sealed class AutoplayBot : Component
{
    public int seed = 7;
    public MainGame? game;
    public ButtonPanel? panel;
    /// <summary>The lobby, result and ranking screens; null plays only the games.</summary>
    public SessionScreens? session;

    /// <summary>Chance that a tap goes to a wrong part.</summary>
    public float mistakeRate = 0.05f;

    /// <summary>Go through the lobby, the result and the ranking by itself, for endless demo runs.</summary>
    public bool replays = true;

    private IRandomSource _random = new SeededRandom(7);
    private readonly BotFinger _finger = new();
    private readonly int[] _order = [0, 1, 2];
    private bool _reading;
    private bool _signingIn;
    private bool _lobbyWaits;

    /// <summary>Taps made so far, and how many of them were deliberate mistakes.</summary>
    public int Taps { get; private set; }

    public int Mistakes { get; private set; }

    protected override void OnCreate()
    {
        _random = new SeededRandom(seed);
        MainGame.OnSetNextMeal += OnNewOrder;
        MainGame.OnResult += OnResult;
    }

    protected override void OnDestroy()
    {
        MainGame.OnSetNextMeal -= OnNewOrder;
        MainGame.OnResult -= OnResult;
    }

    private void OnResult(int currentScore, int perfectScore, MainGame.Mode mode) => session?.Booked(perfectScore);

    private void OnNewOrder()
    {
        // A new face at the counter: look at the order before the first tap, and take the parts in a new order.
        _finger.Wait = Seconds(0.35f, 0.75f);
        for (var i = _order.Length - 1; i > 0; i--)
        {
            var j = _random.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }

    protected override void OnUpdate()
    {
        if (_finger.Busy(Engine))
            return;
        // Dropped straight into the game scene, the bot signs in as a guest (as it would have on the title) once
        // it has looked at a lobby that waits for a player.
        if (session is not null && !_signingIn && !ServerManager.isLogin && session.Lobby.GameObject.ActiveInHierarchy)
        {
            if (!_lobbyWaits)
            {
                _lobbyWaits = true;
                _finger.Wait = 0.5f;
                return;
            }
            _signingIn = true;
            ServerManager.Instance.GuestLogin();
        }
        if (TryPopupButton() is ({ } popupButton, var readMin, var readMax))
        {
            // Reads the page (or looks at the result) first, then taps.
            if (!_reading)
            {
                _reading = true;
                _finger.Wait = Seconds(readMin, readMax);
                return;
            }
            _reading = false;
            Tap(popupButton);
            session?.Pressed(popupButton);
            _finger.Wait = Seconds(0.3f, 0.5f);
            return;
        }
        if (game is null || panel is null || !game.timeCount || game.waitForServe)
            return;
        if (NextTap() is { } next)
        {
            Tap(next);
            _finger.Wait = Seconds(0.18f, 0.42f);
        }
    }

    /// <summary>An open tutorial page or a screen around the game waits for a button; the bot reads first, then taps.</summary>
    private (Button Button, float MinSeconds, float MaxSeconds)? TryPopupButton()
    {
        var popups = PopUpCanvas.Instance;
        if (popups.tutorialPopup is { ActiveInHierarchy: true } first && first.GetComponentInChildren<Button>() is { } close1)
            return (close1, 0.6f, 1.0f);
        if (popups.tutorialPopup2 is { ActiveInHierarchy: true } second && second.GetComponentInChildren<Button>() is { } close2)
            return (close2, 0.6f, 1.0f);
        return replays ? session?.Next(_random, game) : null;
    }

    /// <summary>
    /// Looks at the order bubble and at the tray and picks the next part that is not right yet: the dish and then
    /// its sauce, the rice, the soup (unless the ladle is still pouring or the soup buttons are off).
    /// </summary>
    private Button? NextTap()
    {
        var foods = game!.foodContainer;
        var side = IndexOf(foods.nextMainSprite, game.nextSideImage?.Picture);
        var rice = IndexOf(foods.nextRiceSprite, game.nextRiceImage?.Picture);
        var soupPicture = IndexOf(foods.soupBubble, game.nextSoupImage?.Picture);
        var soup = -1;
        for (var key = 0; key < panel!.SoupImages.Length; key++)
        {
            if (IndexOf(foods.soupSprite, panel.SoupImages[key].Picture) == soupPicture)
                soup = key;
        }
        var plate = PlateSlide.I?.Last;
        if (side < 0 || rice < 0 || plate is null)
            return null;
        foreach (var part in _order)
        {
            switch (part)
            {
                case 0 when !Shows(plate.sidePoint, foods.main_WithSauces[side].GetValueOrDefault(side)):
                    return Shows(plate.sidePoint, foods.mainSprite[side]) ? Pick(panel.Sauces, side) : Pick(panel.Sides, side);
                case 1 when !Shows(plate.ricePoint, foods.riceMiniSprite[rice]):
                    return Pick(panel.Rices, rice);
                case 2 when soup >= 0 && panel.Soups[soup].Interactable && game.ladle is { Alpha: < 1f }
                    && !Shows(plate.soupPoint, foods.soupMiniSprite[soupPicture]):
                    return Pick(panel.Soups, soup);
            }
        }
        return null;
    }

    private static bool Shows(Image? slot, Picture? picture) => slot is not null && slot.Color.A > 0f && ReferenceEquals(slot.Picture, picture);

    /// <summary>Usually the right button; now and then a wrong one (the next look at the tray corrects it).</summary>
    private Button Pick(Button[] buttons, int right)
    {
        if (buttons.Length > 1 && _random.Value01() < mistakeRate)
        {
            Mistakes++;
            return buttons[(right + 1 + _random.Range(0, buttons.Length - 1)) % buttons.Length];
        }
        return buttons[right];
    }

    private void Tap(Button button)
    {
        _finger.Tap(Engine, button);
        Taps++;
    }

    private float Seconds(float min, float max) => min + ((max - min) * _random.Value01());

    private static int IndexOf(IReadOnlyList<Picture?> list, Picture? picture)
    {
        if (picture is null)
            return -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], picture))
                return i;
        }
        return -1;
    }
}
