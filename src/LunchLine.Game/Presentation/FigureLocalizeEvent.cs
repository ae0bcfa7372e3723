using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Holds scene objects by key beside a figure; a locale change needs nothing of it.</summary>
public sealed class FigureLocalizeEvent : Component
{
    public StringObjectDictionary titleObjects = [];

    public void OnLocaleChanged() { }
}
