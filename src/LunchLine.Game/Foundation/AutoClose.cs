using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>Hides its target at creation, so an object laid out visible starts hidden.</summary>
public sealed class AutoClose : Component
{
    public GameObject? target;

    protected override void OnCreate() => target?.SetActive(false);
}
