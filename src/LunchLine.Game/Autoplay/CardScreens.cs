using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Game.Progression;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Autoplay;

/// <summary>
/// The card draw and the collection as the bot sees them: it draws what its coins (or a little cash, or an
/// advertisement) allow, opens the cards like a person (a few by hand, then skip), and claims the milestones of its
/// most collected cards. Each answer is the button a person would press now and how long they would look first;
/// null when the bot is done with these screens (it then closes them).
/// </summary>
public sealed class CardScreens(DrawUI draw, CollectionController collection)
{
    /// <summary>Draws per visit of the draw screen.</summary>
    public int drawsPerVisit = 3;

    /// <summary>Cards whose milestones the bot looks at per visit of the collection.</summary>
    public int cardsPerVisit = 3;

    private int _draws;
    private int _opened11;
    private readonly HashSet<string> _looked = new(StringComparer.Ordinal);
    private bool _claimed;

    public DrawUI Draw { get; } = draw;

    public CollectionController Collection { get; } = collection;

    /// <summary>Draws paid and claims pressed so far (for the run's log and tests).</summary>
    public int Draws { get; private set; }

    public int Claims { get; private set; }

    /// <summary>Starts a new visit of both screens (a new title visit).</summary>
    public void NewVisit()
    {
        _draws = 0;
        _opened11 = 0;
        _looked.Clear();
        _claimed = false;
    }

    /// <summary>The next press on the draw screen, or its close button once the visit's draws are done.</summary>
    public (Button Button, float MinSeconds, float MaxSeconds)? NextOnDraw(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var popups = PopUpCanvas.Instance;
        if (Draw.IsPaying || popups.waitPopup is { ActiveInHierarchy: true })
            return null;
        if (popups.messagePopup is { ActiveInHierarchy: true } message && message.GetComponentInChildren<Button>() is { } ok)
            return (ok, 0.6f, 1.0f);
        if (Draw.drawPanel is { ActiveInHierarchy: true })
        {
            var card = Draw.cardInversers.FirstOrDefault(c => !c.isInversed);
            return card is null ? null : (card.GetComponent<Button>()!, 0.8f, 1.4f);
        }
        if (Draw.draw11Panel is { ActiveInHierarchy: true } spread)
        {
            var presenter = Draw.card11Inversers.FirstOrDefault()?.cardPresenter;
            if (presenter is { GameObject.ActiveSelf: true } || Draw.inversedCard <= 0)
                return null;
            // A few by hand, the way people savour the first ones, then the rest at once.
            if (_opened11 < 3 && Draw.card11Inversers.FirstOrDefault(c => !c.isInversed) is { } next)
            {
                _opened11++;
                return (next.GetComponent<Button>()!, 0.5f, 1.0f);
            }
            return (spread.Find("Skip")!.GetComponent<Button>()!, 0.6f, 1.2f);
        }
        if (_draws >= drawsPerVisit || Offer(random) is not { } offer)
            return (Draw.GameObject.Find(DrawPanelBuilder.ClosePath)!.GetComponent<Button>()!, 0.8f, 1.5f);
        _draws++;
        _opened11 = 0;
        Draws++;
        return (offer, 1.0f, 2.0f);
    }

    /// <summary>The next press on the collection, or its close button once the visit's cards were looked at.</summary>
    public (Button Button, float MinSeconds, float MaxSeconds)? NextOnCollection()
    {
        var popups = PopUpCanvas.Instance;
        if (popups.messagePopup is { ActiveInHierarchy: true } message && message.GetComponentInChildren<Button>() is { } ok)
            return (ok, 0.6f, 1.0f);
        var desc = Collection.descUI;
        if (desc is { ActiveInHierarchy: true })
        {
            if (!_claimed)
            {
                _claimed = true;
                Claims++;
                return (desc.Find("Frame/Claim")!.GetComponent<Button>()!, 1.0f, 1.8f);
            }
            return (desc.Find("Frame/Close")!.GetComponent<Button>()!, 0.6f, 1.0f);
        }
        if (_looked.Count < cardsPerVisit && MostCollected() is { } card)
        {
            _looked.Add(card.Id);
            _claimed = false;
            return (card.Button, 0.8f, 1.5f);
        }
        return (Collection.GameObject.Find(CollectionPanelBuilder.ClosePath)!.GetComponent<Button>()!, 0.8f, 1.5f);
    }

    private Button? Offer(IRandomSource random)
    {
        Button At(string path) => Draw.GameObject.Find(path)!.GetComponent<Button>()!;
        if (UserDatas.Coin.Value >= DrawUI.Draw11Price)
            return At(DrawPanelBuilder.Draw11CardPath);
        if (UserDatas.Coin.Value >= DrawUI.DrawPrice)
            return At(DrawPanelBuilder.DrawCardPath);
        if (UserDatas.Cash.Value >= DrawUI.GemDrawPrice && random.Value01() < 0.5f)
            return At(DrawPanelBuilder.DrawGemCardPath);
        var ads = ADsManager.Instance;
        if (ads.rewardedAd is { } ad && ad.IsLoaded() && !string.Equals(Draw.adCountText?.Text, DrawUI.MaxAdDraws + "/" + DrawUI.MaxAdDraws, StringComparison.Ordinal))
            return At(DrawPanelBuilder.AdDrawPath);
        return null;
    }

    // The card in sight with the most copies (at least the first milestone's) not looked at in this visit.
    private (string Id, Button Button)? MostCollected()
    {
        var list = Collection.myScroller;
        if (list is null)
            return null;
        (string Id, Button Button, int Count)? best = null;
        foreach (var cell in list.ActiveCellViews)
        {
            if (cell is not CollectionView row || row.DataIndex < 0 || row.DataIndex >= Collection.Rows.Count)
                continue;
            var data = Collection.Rows[row.DataIndex];
            for (var i = 0; i < data.itemIDs.Count && i < row.btns.Count; i++)
            {
                var count = i < data.counts.Count ? data.counts[i] : 0;
                if (count < CollectionController.Rewards[0].Copies || _looked.Contains(data.itemIDs[i]) || count <= (best?.Count ?? 0))
                    continue;
                best = (data.itemIDs[i], row.btns[i], count);
            }
        }
        return best is { } b ? (b.Id, b.Button) : null;
    }
}
