using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Draws the orders one ahead, so the bubble can show the next one.</summary>
public sealed class MenuGenerator : Component
{
    /// <summary>One order: a side (0 to 2, its sauce has the same index), a soup key (0 to 2) and a rice (0 or 1).</summary>
    public readonly record struct Menu(int side, int soup, int rice);

    /// <summary>Raised with the order served now and the one after it.</summary>
    public static event Action<Menu, Menu>? OnMenuGenerated;

    public Menu currentMenu;
    public Menu nextMenu;

    protected override void OnCreate() => nextMenu = RandomMenu();

    private Menu RandomMenu()
    {
        var random = Engine.Services.Random;
        // Drawn in this order, each on its own.
        var side = random.Range(0, 3);
        var soup = random.Range(0, 3);
        var rice = random.Range(0, 2);
        return new Menu(side, soup, rice);
    }

    /// <summary>The order to serve now; the next one is drawn at once. Two orders in a row may be equal.</summary>
    public Menu GetNextMenu()
    {
        currentMenu = nextMenu;
        nextMenu = RandomMenu();
        OnMenuGenerated?.Invoke(currentMenu, nextMenu);
        return currentMenu;
    }
}
