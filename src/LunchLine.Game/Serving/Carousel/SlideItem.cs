using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>One picture of the carousel: its object, its curve parameter at slide offset 0, and its carousel index.</summary>
public sealed record SlideItem(GameObject picture, float originalPos, int myIndex);
