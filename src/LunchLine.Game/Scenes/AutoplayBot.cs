using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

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
    public DevelopmentGameEntry? entry;

    /// <summary>Chance that a tap goes to a wrong part.</summary>
    public float mistakeRate = 0.05f;

    /// <summary>Press replay after a result, for endless demo runs.</summary>
    public bool replays = true;

    private IRandomSource _random = new SeededRandom(7);
    private float _wait;
    private Vector2? _pointerDown;
    private readonly List<Button> _plan = [];
    private int _planFor = -1;
    private int _mealsSeen;

    /// <summary>Taps made so far, and how many of them were deliberate mistakes.</summary>
    public int Taps { get; private set; }

    public int Mistakes { get; private set; }

    protected override void OnCreate()
    {
        _random = new SeededRandom(seed);
        MainGame.OnSetNextMeal += OnNewOrder;
    }

    protected override void OnDestroy() => MainGame.OnSetNextMeal -= OnNewOrder;

    private void OnNewOrder()
    {
        _mealsSeen++;
        _plan.Clear();
        // A new face at the counter: look at the order before the first tap.
        _wait = Seconds(0.35f, 0.75f);
    }

    protected override void OnUpdate()
    {
        // A tap is a press in one frame and a release in the next, like a finger.
        if (_pointerDown is { } down)
        {
            Engine.Input.PointerUp(down);
            _pointerDown = null;
            return;
        }
        var dt = Engine.Time.DeltaTime;
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }
        if (TryPopupButton() is { } popupButton)
        {
            Tap(popupButton);
            _wait = Seconds(0.4f, 0.8f);
            return;
        }
        if (game is null || panel is null || !game.timeCount || game.waitForServe)
            return;
        if (_planFor != _mealsSeen || _plan.Count == 0)
        {
            if (!PlanMeal())
                return;
        }
        var next = _plan[0];
        _plan.RemoveAt(0);
        Tap(next);
        _wait = Seconds(0.18f, 0.42f);
    }

    /// <summary>An open tutorial page or the result waits for its button; the bot reads first, then taps.</summary>
    private Button? TryPopupButton()
    {
        var popups = PopUpCanvas.Instance;
        foreach (var page in new[] { popups.tutorialPopup, popups.tutorialPopup2 })
        {
            if (page is { ActiveInHierarchy: true })
                return page.GetComponentsInChildren<Button>().FirstOrDefault();
        }
        if (replays && entry?.resultPanel is { ActiveInHierarchy: true } && entry.replayButton is { } replay)
            return replay;
        return null;
    }

    /// <summary>Reads the order from the bubble's pictures and plans the taps for what is not yet right on the plate.</summary>
    private bool PlanMeal()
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
        if (side < 0 || rice < 0)
            return false;
        _plan.Clear();
        _planFor = _mealsSeen;
        var soupsOn = panel.Soups.Length > 0 && panel.Soups[0].Interactable;
        // People take the parts in their own order: dish and its sauce together, the rest as it comes.
        var parts = new List<List<Button>>
        {
            new() { Pick(panel.Sides, side), Pick(panel.Sauces, side) },
            new() { Pick(panel.Rices, rice) },
        };
        if (soupsOn && soup >= 0)
            parts.Insert(_random.Range(0, parts.Count + 1), [Pick(panel.Soups, soup)]);
        foreach (var group in parts)
            _plan.AddRange(group);
        return true;
    }

    /// <summary>Usually the right button; now and then a neighbour first, then the right one.</summary>
    private Button Pick(Button[] buttons, int right)
    {
        if (buttons.Length > 1 && _random.Value01() < mistakeRate)
        {
            var wrong = (right + 1 + _random.Range(0, buttons.Length - 1)) % buttons.Length;
            Mistakes++;
            _plan.Add(buttons[wrong]);
        }
        return buttons[right];
    }

    private void Tap(Button button)
    {
        var at = button.GameObject.RectTransform!.WorldCenter;
        Engine.Input.PointerDown(at);
        _pointerDown = at;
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
