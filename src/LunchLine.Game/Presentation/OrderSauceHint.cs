using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>Shows beside the ordered dish the sauce that belongs to it, so the order names all four parts.</summary>
public sealed class OrderSauceHint : Component
{
    public Image? sauce;
    public MainGame? game;
    public readonly List<Picture?> saucePictures = [];

    protected override void OnCreate() => MainGame.OnSetNextMeal += Refresh;

    protected override void OnDestroy() => MainGame.OnSetNextMeal -= Refresh;

    private void Refresh()
    {
        if (sauce is null || game is null)
            return;
        // The order is taken before its sauce is set: the sauce always has the dish's index.
        var index = game.currentSide;
        sauce.Picture = index < saucePictures.Count ? saucePictures[index] : null;
    }
}
