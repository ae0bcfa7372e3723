using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>A marker on localized texts; the labels translate themselves, so it has nothing to do each frame.</summary>
public sealed class LocalizeString : Component
{
}
