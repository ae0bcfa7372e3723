using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>Holds a toggle for the scene to reach.</summary>
public sealed class ToggleValueEvent : Component
{
    public Toggle? toggle;
}
