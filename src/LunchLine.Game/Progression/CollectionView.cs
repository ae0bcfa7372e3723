using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>One row of the collection list: four card slots with their frames; a tap on a card raises <see cref="onCardClick"/> with its ID.</summary>
public sealed class CollectionView : ListCellView
{
    public SpriteContainer? drovCardSprites;
    public List<Image> Images = [];
    public List<Button> btns = [];
    public Picture? defaultSprite;
    public List<Cover> covers = [];
    public readonly GameEvent<string> onCardClick = new(nameof(onCardClick));

    // Button click events carry no argument; each slot's current handler is kept so it can be taken off again.
    private readonly Action?[] _handlers = new Action?[CollectionData.CardsPerRow];

    public void SetData(CollectionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (var slot = 0; slot < Images.Count; slot++)
        {
            Images[slot].Picture = defaultSprite;
            if (slot < btns.Count && slot < _handlers.Length && _handlers[slot] is { } old)
                btns[slot].Clicked -= old;
            if (slot < _handlers.Length)
                _handlers[slot] = null;
            if (slot < covers.Count)
                covers[slot].SetDefault();
        }
        for (var i = 0; i < data.itemIDs.Count && i < Images.Count; i++)
        {
            var id = data.itemIDs[i];
            Images[i].Picture = drovCardSprites?.Get(id) ?? defaultSprite;
            if (i < covers.Count)
            {
                if (i < data.stars.Count)
                    covers[i].SetStar(data.stars[i]);
                if (i < data.counts.Count)
                    covers[i].SetCount(data.counts[i]);
            }
            if (i < btns.Count && i < _handlers.Length)
            {
                Action click = () => onCardClick.Raise(id);
                _handlers[i] = click;
                btns[i].Clicked += click;
            }
        }
    }
}
