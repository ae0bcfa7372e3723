namespace LunchLine.Game.Foundation;

/// <summary>Values that couple the serving game's components.</summary>
public static class GlobalDatas
{
    /// <summary>Speed factor of game time; 0 freezes the game clock and the animations that follow it.</summary>
    public static readonly Ref<float> globalTimeSpeed = new(1f);

    /// <summary>Accumulated displacement of the soup carousel, in curve parameter units.</summary>
    public static readonly Ref<float> slideOffset = new(0f);

    /// <summary>Carousel index of the soup just chosen; every write is a soup choice for the controller.</summary>
    public static readonly Ref<int> selectedSoupIndex = new(0);
}
