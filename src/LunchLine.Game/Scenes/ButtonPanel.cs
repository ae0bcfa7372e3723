using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>The part buttons of the game scene, by part and index.</summary>
public sealed class ButtonPanel
{
    public Button[] Sides { get; init; } = [];
    public Button[] Sauces { get; init; } = [];
    public Button[] Rices { get; init; } = [];
    public Button[] Soups { get; init; } = [];
    public Image[] SoupImages { get; init; } = [];
}
