using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Presentation;

/// <summary>Pictures by a string key, filled with the scene.</summary>
public sealed class SpriteStringKeyDictionary : Dictionary<string, Picture>
{
    public SpriteStringKeyDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}
