using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;

namespace LunchLine.Game.Presentation;

/// <summary>The card pictures by card item ID, shared by the draw and the collection.</summary>
public sealed class SpriteContainer
{
    /// <summary>Where the card art lives below the pictures' root; a card's picture is named after its item ID.</summary>
    public const string CardPictureFolder = "cards/pictures/";

    public SpriteStringKeyDictionary cardSpriteDctionary = [];

    public SpriteStringKeyDictionary CardSpriteDctionary => cardSpriteDctionary;

    /// <summary>The picture of a card, or null for an ID it does not hold.</summary>
    public Picture? Get(string itemID) => cardSpriteDctionary.GetValueOrDefault(itemID);

    /// <summary>A container with every card picture of the shipped content (card IDs "card_01" ... up to the last picture found).</summary>
    public static SpriteContainer LoadCards(IResources resources, int maxCards = 100)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var container = new SpriteContainer();
        for (var i = 1; i <= maxCards; i++)
        {
            var id = CardId(i);
            if (resources.LoadPicture(CardPictureFolder + id) is not { } picture)
                break;
            container.cardSpriteDctionary[id] = picture;
        }
        return container;
    }

    public static string CardId(int number) => "card_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
