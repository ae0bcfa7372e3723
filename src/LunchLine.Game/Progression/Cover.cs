/*
 * Shows or hides a card slot's frames and copies label; CollectionView calls SetDefault on a slot
 * before SetStar and SetCount, so a slot without a card stays bare.
 */
using System.Globalization;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>The frame over one card picture: a frame by star rank (<c>coverImages[star - 1]</c>) and the copies label.</summary>
public sealed class Cover : Component
{
    public List<GameObject> coverImages = [];
    public Label? cardCount;

    public void SetDefault()
    {
        cardCount?.GameObject.SetActive(false);
        foreach (var frame in coverImages)
            frame.SetActive(false);
    }

    public void SetStar(int star)
    {
        foreach (var frame in coverImages)
            frame.SetActive(false);
        // Star 3 shows coverImages[2]; 0 or a rank past the list leaves the frames hidden.
        if (star >= 1 && star <= coverImages.Count)
            coverImages[star - 1].SetActive(true);
    }

    public void SetCount(int count)
    {
        if (cardCount is null)
            return;
        // SetDefault hides the label's object, so setting the text alone would not show it.
        cardCount.GameObject.SetActive(true);
        cardCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
