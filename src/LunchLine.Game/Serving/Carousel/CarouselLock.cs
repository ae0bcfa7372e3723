using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>The carousel is a soup control like the soup buttons: off in the magic-ladle phase, on again at the next count start.</summary>
public sealed class CarouselLock : Component
{
    public Button[] buttons = [];

    protected override void OnCreate()
    {
        MainGame.OnStartMagicLadle += Lock;
        MainGame.OnStartCount += Unlock;
    }

    protected override void OnDestroy()
    {
        MainGame.OnStartMagicLadle -= Lock;
        MainGame.OnStartCount -= Unlock;
    }

    private void Lock() => Set(false);

    private void Unlock() => Set(true);

    private void Set(bool on)
    {
        foreach (var b in buttons)
            b.Interactable = on;
    }
}
