using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>An editor-style map from an int key to a picture (here: sauce index to the dish with that sauce).</summary>
public sealed class SpriteSCDictionary : Dictionary<int, Picture?>
{
}
