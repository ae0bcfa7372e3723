/*
 * Listens to MenuGenerator and, for each generated menu, sets the side, soup and rice pictures
 * from the next order, ignoring the current one.
 */
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>Fills the bubble with the order after the one being served, visible or not.</summary>
public sealed class BubbleSecond : Component
{
    public Image? side;
    public Image? soup;
    public Image? rice;
    public FoodContainer? foodContainer;

    protected override void OnCreate() => MenuGenerator.OnMenuGenerated += OnMenuGenerated;

    protected override void OnDestroy() => MenuGenerator.OnMenuGenerated -= OnMenuGenerated;

    public void OnMenuGenerated(MenuGenerator.Menu current, MenuGenerator.Menu next)
    {
        // Without the container there are no pictures to choose from, so the old ones stay.
        if (foodContainer is null)
            return;
        if (side is not null)
        {
            side.Picture = foodContainer.nextMainSprite[next.side];
            side.SetNativeSize();
        }
        // Soup takes two steps: the menu's soup value maps to a picture index, which then selects
        // from soupBubble. With no running game or no entry, the previous picture stays.
        if (soup is not null && MainGame.I is { } game && game.CurrentSoupSprites.TryGetValue(next.soup, out var soupPicture))
            soup.Picture = foodContainer.soupBubble[soupPicture];
        if (rice is not null)
            rice.Picture = foodContainer.nextRiceSprite[next.rice];
    }
}
