using System.Globalization;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>
/// One drawn card: a back layer, the card's picture and a front layer that always play the same animation, with
/// glows, bursts and sparkles that grow with the card's star rank.
/// </summary>
public sealed class CardInverser : Component
{
    public const int index34 = 0;
    public const int index5 = 1;
    public const int openIdx12 = 0;
    public const int openIdx34 = 1;
    public const int openIdx5 = 2;
    public const int skipIdx34 = 0;
    public const int skipIdx5 = 1;

    public const string ClosedAnimation = "card_o";
    public const string CompleteEventName = "complete";

    public SkeletonGraphic? sgBack;
    public SkeletonGraphic? sgFront;
    public Image? cardImage;
    public SpriteContainer? cardContainer;

    /// <summary>Glow behind a face-down card: [0] for 3 or 4 stars, [1] for 5.</summary>
    public GameObject[] backParticle = [];

    /// <summary>Burst of a flip: [0] for 1 or 2 stars, [1] for 3 or 4, [2] for 5.</summary>
    public GameObject[] cardOpenParticle = [];

    /// <summary>Burst of a card opened by skipping: [0] for 3 or 4 stars, [1] for 5.</summary>
    public GameObject[] skipParticle = [];

    /// <summary>The large view that flips a small card of the eleven-card panel.</summary>
    public CardInverser? cardPresenter;

    public string cardName = string.Empty;
    public int star;
    public bool isInversed;
    public int openIdex;
    public int skipIdx;

    private readonly GameEvent completeEvent = new(nameof(completeEvent));
    private AnimationState? stateBack;
    private AnimationState? stateFront;

    /// <summary>Raised when the front layer's animation reaches its event "complete" (the end of a flip).</summary>
    public GameEvent CompleteEvent => completeEvent;

    public static string FlipAnimation(int star) => "card_" + star.ToString(CultureInfo.InvariantCulture);

    public static string OpenAnimation(int star) => string.Format(CultureInfo.InvariantCulture, "card_{0}-1", star);

    public void SetCard(string itemName, int star)
    {
        cardName = itemName;
        this.star = star;
        isInversed = false;
        if (cardImage is not null)
            cardImage.Picture = cardContainer?.Get(itemName);
        SetAll(backParticle, false);
        SetAll(cardOpenParticle, false);
        SetAll(skipParticle, false);
        if (star is 3 or 4)
        {
            Show(backParticle, index34);
            openIdex = openIdx34;
            skipIdx = skipIdx34;
        }
        else if (star >= 5)
        {
            Show(backParticle, index5);
            openIdex = openIdx5;
            skipIdx = skipIdx5;
        }
        else
        {
            openIdex = openIdx12;
        }
    }

    public void InverseCard()
    {
        if (isInversed)
            return;
        isInversed = true;
        Play(FlipAnimation(star));
        Show(cardOpenParticle, openIdex);
    }

    public void Inverse11Card()
    {
        if (isInversed || cardPresenter is null)
            return;
        isInversed = true;
        cardPresenter.GameObject.SetActive(true);
        cardPresenter.SetCard(cardName, star);
        cardPresenter.CompleteEvent.RemoveAllListeners();
        cardPresenter.CompleteEvent.AddListener(EndPresenter);
        cardPresenter.InverseCard();
    }

    public void EndPresenter()
    {
        cardPresenter?.GameObject.SetActive(false);
        Play(OpenAnimation(star));
    }

    public void SkipOpen()
    {
        if (isInversed)
            return;
        isInversed = true;
        Play(OpenAnimation(star));
        if (star > 2)
            Show(skipParticle, skipIdx);
    }

    protected override void OnCreate()
    {
        stateBack = sgBack?.State;
        stateFront = sgFront?.State;
        if (stateFront is not null)
            stateFront.Event += OnFrontEvent;
    }

    protected override void OnShow() => Play(ClosedAnimation);

    protected override void OnDestroy()
    {
        if (stateFront is not null)
            stateFront.Event -= OnFrontEvent;
    }

    private void OnFrontEvent(TrackEntry entry, string name)
    {
        if (name == CompleteEventName)
            completeEvent.Raise();
    }

    private void Play(string animation)
    {
        stateBack?.SetAnimation(0, animation, loop: false);
        stateFront?.SetAnimation(0, animation, loop: false);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var go in objects)
            go.SetActive(active);
    }

    private static void Show(GameObject[] objects, int index)
    {
        if (index >= 0 && index < objects.Length)
            objects[index].SetActive(true);
    }
}
