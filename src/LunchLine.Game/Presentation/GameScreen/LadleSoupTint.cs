using LunchLine.Game.Serving;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Colours the soup in the ladle and its pouring stream with the soup of the pot the ladle serves from (its
/// animation "n" or "n-1" serves soup key n - 1). Added after the ladle's figure, so it tints the pose just made.
/// </summary>
public sealed class LadleSoupTint : Component
{
    public const string SoupSlot = "soup";
    public const string StreamSlot = "stream";

    public SkeletonGraphic? figure;
    public MainGame? game;

    /// <summary>The broth colour of each soup, by soup picture index (the broths of the soup pictures).</summary>
    public Color[] broths = [];

    /// <summary>The soup key the ladle holds, or -1 between serves.</summary>
    public int ServingKey { get; private set; } = -1;

    protected override void OnLateUpdate()
    {
        if (figure is null || game is null)
            return;
        var name = figure.State.GetCurrent(0)?.AnimationName;
        ServingKey = name is { Length: > 0 } && name[0] is >= '1' and <= '9' ? name[0] - '1' : -1;
        if (ServingKey < 0 || !game.CurrentSoupSprites.TryGetValue(ServingKey, out var index) || index >= broths.Length)
            return;
        var colour = broths[index];
        foreach (var slotName in (ReadOnlySpan<string>)[SoupSlot, StreamSlot])
        {
            if (figure.Skeleton.FindSlot(slotName) is { } slot)
                slot.Color = colour;
        }
    }
}
