using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>A marker on the carousel's slide buttons.</summary>
public sealed class SlideButton : Component
{
}
