using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Marks the objects of an advertisement button; it has no behaviour of its own.</summary>
public sealed class ShowADUI : Component
{
}
