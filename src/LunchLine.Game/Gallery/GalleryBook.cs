using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Gallery;

/// <summary>The four parts of the gallery, in the order of their number keys.</summary>
public enum GallerySection
{
    Pictures,
    Skeletons,
    Sounds,
    Strings,
}

/// <summary>
/// A page of the gallery: its part, its heading, how to build its content into the page object and, for
/// picture pages, the folders whose pictures it shows.
/// </summary>
public sealed record GalleryPage(GallerySection Section, string Title, Action<GameObject> Build)
{
    public IReadOnlyList<string> Folders { get; init; } = [];
}

/// <summary>
/// Flips the gallery's pages: one page is built at a time into <see cref="PageRoot"/> (the previous one is
/// destroyed, so its sounds and animations stop). Left/Right and PageUp/PageDown turn pages, Home/End go to
/// the first and last page, the number keys 1-4 open a part, B changes the backdrop behind pictures and
/// figures (light, grey, dark: pale and white art shows on the dark one), Escape closes a picture's close-up.
/// </summary>
public sealed class GalleryBook : Component
{
    /// <summary>Backdrops behind pictures and figures, in the order B goes through them.</summary>
    public static readonly Platform.Rendering.Color[] Backdrops =
        [Platform.Rendering.Color.FromHex("FFF8EC"), Platform.Rendering.Color.FromHex("9C948C"), Platform.Rendering.Color.FromHex("3B2C25")];

    private readonly List<GalleryPage> _pages = [];
    private GameObject? _content;

    public GameObject PageRoot = null!;
    public Label? Heading;
    public Label? PageNumber;
    public Image[] Tabs = [];
    public Platform.Rendering.Picture? ActiveTab;
    public Platform.Rendering.Picture? IdleTab;

    /// <summary>Page shown first (0-based; clamped).</summary>
    public int StartPage;

    public IReadOnlyList<GalleryPage> Pages => _pages;

    public int PageIndex { get; private set; } = -1;

    /// <summary>Index into <see cref="Backdrops"/> of the backdrop shown.</summary>
    public int Backdrop { get; private set; }

    public GalleryPage? CurrentPage => PageIndex >= 0 && PageIndex < _pages.Count ? _pages[PageIndex] : null;

    /// <summary>The content of the page shown now.</summary>
    public GameObject? Content => _content;

    /// <summary>Raised after a page is built, with its index.</summary>
    public event Action<int>? PageShown;

    public void AddPages(IEnumerable<GalleryPage> pages) => _pages.AddRange(pages);

    protected override void OnStart() => ShowPage(StartPage);

    public void ShowPage(int index)
    {
        if (_pages.Count == 0)
            return;
        index = Math.Clamp(index, 0, _pages.Count - 1);
        _content?.Destroy();
        PageIndex = index;
        var page = _pages[index];
        var content = GalleryScene.FullStage(PageRoot, "Content");
        _content = content;
        page.Build(content);
        ApplyBackdrop();
        if (Heading is not null)
            Heading.Text = page.Title;
        if (PageNumber is not null)
            PageNumber.Text = $"{index + 1} / {_pages.Count}";
        for (var i = 0; i < Tabs.Length; i++)
        {
            var active = i == (int)page.Section;
            Tabs[i].Picture = active ? ActiveTab : IdleTab;
            Tabs[i].GameObject.LocalScale = active ? new System.Numerics.Vector2(1.06f, 1.06f) : System.Numerics.Vector2.One;
            if (Tabs[i].GameObject.Find("Label")?.GetComponent<Label>() is { } label)
                label.Color = active ? Platform.Rendering.Color.White : SceneKit.Ink;
        }
        PageShown?.Invoke(index);
    }

    public void NextBackdrop()
    {
        Backdrop = (Backdrop + 1) % Backdrops.Length;
        ApplyBackdrop();
    }

    /// <summary>Colours every backdrop of the page (the objects named "Backdrop...").</summary>
    private void ApplyBackdrop()
    {
        if (_content is null)
            return;
        foreach (var image in _content.GetComponentsInChildren<Image>())
        {
            if (image.GameObject.Name.StartsWith("Backdrop", StringComparison.Ordinal))
                image.Color = Backdrops[Backdrop];
        }
    }

    public void NextPage() => ShowPage(PageIndex >= _pages.Count - 1 ? 0 : PageIndex + 1);

    public void PreviousPage() => ShowPage(PageIndex <= 0 ? _pages.Count - 1 : PageIndex - 1);

    public void ShowSection(GallerySection section)
    {
        var first = _pages.FindIndex(p => p.Section == section);
        if (first >= 0)
            ShowPage(first);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.WasKeyPressed(Key.Escape) && _content?.GetComponentInChildren<GalleryCloseUp>() is { } closeUp)
        {
            closeUp.GameObject.Destroy();
            return;
        }
        if (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.PageDown))
            NextPage();
        else if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.PageUp))
            PreviousPage();
        else if (input.WasKeyPressed(Key.Home))
            ShowPage(0);
        else if (input.WasKeyPressed(Key.End))
            ShowPage(_pages.Count - 1);
        else if (input.WasKeyPressed(Key.B))
            NextBackdrop();
        else
        {
            for (var s = 0; s < 4; s++)
            {
                if (input.WasKeyPressed(Key.D1 + s))
                    ShowSection((GallerySection)s);
            }
        }
    }
}

/// <summary>Marks a picture's close-up over a page (tap or Escape closes it).</summary>
public sealed class GalleryCloseUp : Component
{
}
