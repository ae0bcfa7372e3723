using System.Collections;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Splines;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>
/// The soup carousel: the wave's three soups laid along a curve. A slide moves every picture one slot and turns
/// the centre index; pictures that leave the band are reused at the other end, so sliding creates no objects.
/// </summary>
public sealed class ItemSlider : Component
{
    public static ItemSlider? I;

    /// <summary>Carousel index of the soup in the centre slot.</summary>
    public static int currentSoupIndex { get; private set; }

    public static bool isSliding;

    /// <summary>Makes one soup picture under the given parent.</summary>
    public Func<GameObject, Image>? soupTemplate;
    public GameObject[] foodLine = [];
    public GameObject[] soups = [];
    public GameObject? soupParent;
    public GameObject? leftEnd;
    public GameObject? rightEnd;
    public float interval = 0.33f;
    public float slidingSpeed = 1f;
    public BezierSpline? spline;
    public FoodContainer? foodContainer;

    public int itemCount = 5;
    public bool isRight;
    public readonly LinkedList<SlideItem> itemLink = new();
    public IReadOnlyDictionary<int, int> randomSpritsIdx = new Dictionary<int, int>();

    protected override void OnCreate()
    {
        GlobalDatas.slideOffset.OnChange += OnChanged;
        MainGame.OnWaveStart += SettingSoups;
        isSliding = false;
        GlobalDatas.slideOffset.Value = 0f;
        I = this;
    }

    protected override void OnDestroy()
    {
        // The wave-start subscription goes when the controller clears its events.
        GlobalDatas.slideOffset.OnChange -= OnChanged;
        if (ReferenceEquals(I, this))
            I = null;
    }

    public int GetNextIndex(int add, int currentIndex)
    {
        var n = currentIndex + add;
        if (n == itemCount)
            return 0;
        return n == -1 ? itemCount - 1 : n;
    }

    /// <summary>Rebuilds the carousel with the wave's soups: offset 0, centre index 2.</summary>
    public void SettingSoups(int currentWave, IReadOnlyDictionary<int, int> sprites)
    {
        randomSpritsIdx = sprites;
        GlobalDatas.slideOffset.Value = 0f;
        itemCount = 3;
        if (spline is null)
        {
            var holder = new GameObject("Spline", GameObject);
            spline = holder.AddComponent<BezierSpline>();
        }
        spline.Reset();
        spline.InsertNewPointAt(1);
        for (var k = 0; k < foodLine.Length && k < spline.Count; k++)
            spline.SetPointWorldPosition(k, foodLine[k].WorldPosition);
        spline.AutoConstructMode = SplineAutoConstructMode.Smooth;
        spline.AutoConstructSpline();
        var start = 0.5f - (interval * (soups.Length - 1) * 0.5f);
        currentSoupIndex = 2;
        foreach (var item in itemLink)
            item.picture.Destroy();
        itemLink.Clear();
        var key = 0;
        for (var i = 0; i < 5; i++)
        {
            var t = start + (interval * i);
            var p = spline.GetWorldPoint(t);
            if (!InsideBand(p.X))
                continue; // a slot outside the band creates nothing and keeps the key
            var image = soupTemplate!(soupParent!);
            image.Picture = foodContainer!.soupSprite[randomSpritsIdx[key]];
            var item = new SlideItem(image.GameObject, t, key);
            itemLink.AddLast(item);
            item.picture.WorldPosition = spline.GetWorldPoint(item.originalPos);
            key = key >= itemCount - 1 ? 0 : key + 1;
        }
    }

    private bool InsideBand(float x) =>
        (leftEnd is null || x >= leftEnd.WorldPosition.X) && (rightEnd is null || x <= rightEnd.WorldPosition.X);

    /// <summary>One slide of one slot; start it on the frame loop. Right moves the pictures toward the end of the curve.</summary>
    public IEnumerator Sliding(bool right)
    {
        SoundManager.Instance.Play(SoundCues.Scroll);
        isRight = right;
        isSliding = true;
        currentSoupIndex = GetNextIndex(right ? -1 : 1, currentSoupIndex);
        var remaining = interval;
        var way = right ? 1f : -1f;
        while (true)
        {
            if (remaining < 0f)
            {
                isSliding = false;
                yield break;
            }
            var d = Engine.Time.DeltaTime * slidingSpeed * way;
            remaining -= MathF.Abs(d);
            if (remaining <= 0f)
                d += remaining * way; // the last step is shortened so a slide moves exactly one interval
            GlobalDatas.slideOffset.Value += d;
            yield return null;
        }
    }

    /// <summary>Commits the centre soup; every call is a soup choice, also of the same soup again.</summary>
    public void SelectSoup() => GlobalDatas.selectedSoupIndex.Value = currentSoupIndex;

    private void OnChanged(float offset)
    {
        if (spline is null)
            return;
        foreach (var item in itemLink)
            item.picture.WorldPosition = spline.GetWorldPoint(item.originalPos + offset);
        for (var node = itemLink.First; node is not null; node = node.Next)
        {
            var item = node.Value;
            var x = item.picture.WorldPosition.X;
            if (!isRight && leftEnd is not null && x <= leftEnd.WorldPosition.X)
            {
                itemLink.Remove(node);
                var tail = itemLink.Last!.Value;
                var n = GetNextIndex(1, tail.myIndex);
                SetPicture(item.picture, n);
                itemLink.AddLast(new SlideItem(item.picture, tail.originalPos + interval, n));
                return;
            }
            if (isRight && rightEnd is not null && x >= rightEnd.WorldPosition.X)
            {
                itemLink.Remove(node);
                var head = itemLink.First!.Value;
                var n = GetNextIndex(-1, head.myIndex);
                SetPicture(item.picture, n);
                itemLink.AddFirst(new SlideItem(item.picture, head.originalPos - interval, n));
                return;
            }
        }
    }

    private void SetPicture(GameObject picture, int index)
    {
        var image = picture.GetComponent<Image>();
        if (image is not null && foodContainer is not null)
            image.Picture = foodContainer.soupSprite[randomSpritsIdx[index]];
    }
}
