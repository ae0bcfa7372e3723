namespace LunchLine.Game.Progression;

/// <summary>One row of the collection list: up to four cards, left to right, in three parallel lists.</summary>
public sealed class CollectionData
{
    public const int CardsPerRow = 4;

    public List<string> itemIDs = [];
    public List<int> stars = [];
    public List<int> counts = [];

    public void Clear()
    {
        itemIDs.Clear();
        stars.Clear();
        counts.Clear();
    }
}
