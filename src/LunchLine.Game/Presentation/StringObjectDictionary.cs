using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Scene objects by a string key, filled with the scene.</summary>
public sealed class StringObjectDictionary : Dictionary<string, GameObject>
{
    public StringObjectDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}
