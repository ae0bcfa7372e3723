/*
 * Holds the picture lists that FoodCatalog.Load fills in index order, with a read-only property
 * over each list for readers.
 */
using LunchLine.Platform.Rendering;

namespace LunchLine.Game.Serving;

/// <summary>The catalogue of food pictures. Soup lists are indexed by soup picture index, the others by side or rice index.</summary>
public sealed class FoodContainer
{
    /// <summary>
    /// ItemSlider looks up its carousel index in randomSpritsIdx first and uses the result as the
    /// index here.
    /// </summary>
    public List<Picture?> soupSprite = [];
    public List<Picture?> soupMiniSprite = [];
    public List<Picture?> soupBubble = [];
    public List<Picture?> mainSprite = [];
    /// <summary>
    /// The list index is the main, the key inside each dictionary is the sauce.
    /// </summary>
    public List<SpriteSCDictionary> main_WithSauces = [];
    public List<Picture?> nextMainSprite = [];
    public List<Picture?> nextRiceSprite = [];
    public List<Picture?> riceMiniSprite = [];

    /// <summary>
    /// Returns the list itself, not a copy, so later additions show through.
    /// </summary>
    public IReadOnlyList<Picture?> SoupSprite => soupSprite;
    public IReadOnlyList<Picture?> SoupMiniSprite => soupMiniSprite;
    public IReadOnlyList<Picture?> SoupBubble => soupBubble;
    public IReadOnlyList<Picture?> MainSprite => mainSprite;
    public IReadOnlyList<SpriteSCDictionary> Main_WithSauces => main_WithSauces;
    public IReadOnlyList<Picture?> NextMainSprite => nextMainSprite;
    public IReadOnlyList<Picture?> NextRiceSprite => nextRiceSprite;
    public IReadOnlyList<Picture?> RiceMiniSprite => riceMiniSprite;
}
