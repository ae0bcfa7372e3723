/*
 * Builds the content gallery into a scene and fills its pages on demand. Build reads the content
 * folder into a GalleryCatalog, lays out the fixed frame, and gives a GalleryBook its labels,
 * tabs, pages and start page. MakePages turns the catalog into GalleryPage entries whose delegates
 * capture what they show; the book runs such a delegate whenever it turns to that page, with a
 * fresh content object as parent. Builders and book also work together through object names: an
 * image whose name starts with "Backdrop" is recoloured by the book, and a tab's text is found as
 * "Label".
 */
using System.Numerics;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Gallery;

/// <summary>
/// The content gallery: every picture (by folder, in a grid of thumbnails; tap one for a close-up), every
/// skeleton playing all its animations, a button for every sound cue plus "play all", and both string
/// tables side by side. A frame with part tabs at the top and page buttons at the bottom holds the pages.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public const int Columns = 4;
    public const int Rows = 4;
    /// <summary>
    /// Both the chunk size in PackPictures and the grid that BuildPictures draws rest on these
    /// constants, so packing and drawing agree as long as neither uses a number of its own.
    /// </summary>
    public const int PicturesPerPage = Columns * Rows;
    internal const float StringListWidth = 1020f;
    internal const float StringRowHeight = 104f;

    private static readonly Color Background = Color.FromHex("FFE7C2");
    private static readonly Color Band = Color.FromHex("E0672E");
    private static readonly Color BandDark = Color.FromHex("B9481C");
    /// <summary>
    /// Equal to the first entry of GalleryBook.Backdrops. The book repaints the "Backdrop..."
    /// panels right after a page is built, so on those this is only the starting colour.
    /// </summary>
    private static readonly Color Paper = Color.FromHex("FFF8EC");
    private static readonly Color Well = Color.FromHex("F4E3C8");
    private static readonly Color Accent = Color.FromHex("D5532A");

    /// <summary>
    /// Indexed by the value of GallerySection, so the order must follow the enum. The leading
    /// digits match the number keys, which GalleryBook.OnUpdate handles in a loop of four; a
    /// further part needs a change in all three places.
    /// </summary>
    private static readonly string[] SectionNames = ["1  Pictures", "2  Skeletons", "3  Sounds", "4  Strings"];

    // Content area of a page, in stage units: between the heading and the page buttons.
    private const float AreaTop = 1590f;
    /// <summary>
    /// Ends above the footer edge, which reaches up to 200. With AreaTop this leaves 1590 - 210 =
    /// 1380 units of height for the picture grid.
    /// </summary>
    private const float AreaBottom = 210f;

    /// <summary>Builds the gallery over the content folder (the repository's or the one beside the binary).</summary>
    public static void Build(Scene scene, AppOptions? options) => Build(scene, options, ContentRoot.Find());

    /// <summary>
    /// Order matters here: the page root is created before the frame so that the frame lies over
    /// it, and the pages must be in the book before FindPage can search them. A null or empty
    /// contentRoot makes GalleryCatalog.Read throw; null options simply open the first page.
    /// </summary>
    public static void Build(Scene scene, AppOptions? options, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var res = scene.Engine.Services.Resources;
        var catalog = GalleryCatalog.Read(contentRoot);
        var stage = SceneKit.Stage(scene, "Canvas", 0, out var canvas);
        // Parented to the canvas and moved behind the stage. Despite its name the B key does not
        // recolour it, because GalleryBook searches only the content of the current page.
        SceneKit.Fill(canvas, "Backdrop", Background, raycast: false).GameObject.SetAsFirstSibling();
        SceneKit.Panel(stage, "Background", Background, SceneKit.StageSize * 0.5f, SceneKit.StageSize);

        var pageRoot = FullStage(stage, "Page");
        // GalleryBook shows StartPage from its OnStart, so its page root, labels, tabs, pages and
        // StartPage all have to be assigned by then.
        var book = stage.AddComponent<GalleryBook>();
        book.PageRoot = pageRoot;

        // The frame goes over the page, so a tall figure never covers the tabs or the page buttons.
        SceneKit.Panel(stage, "Band", Band, new Vector2(540f, 1860f), new Vector2(1080f, 120f));
        SceneKit.Panel(stage, "BandEdge", BandDark, new Vector2(540f, 1797f), new Vector2(1080f, 6f));
        SceneKit.Text(stage, "Title", "LunchLine  content gallery", 50f, Color.White, new Vector2(540f, 1862f), new Vector2(1000f, 90f));

        book.ActiveTab = res.LoadPicture("ui/buttons/btn_blank_orange");
        book.IdleTab = res.LoadPicture("ui/buttons/btn_blank_grey");
        var tabs = new Image[SectionNames.Length];
        for (var i = 0; i < SectionNames.Length; i++)
        {
            // A copy made in each pass: the variable of a for loop is shared by its passes, so a
            // handler capturing i would see the final value 4 and no tab would open its part.
            var section = (GallerySection)i;
            // The tabs stand 265 units apart, with centres at x = 142, 407, 672 and 937. Without
            // the idle picture the button gets a flat orange, so it can still be seen.
            var button = SceneKit.Button(stage, "Tab" + (i + 1), book.IdleTab, new Vector2(142f + (i * 265f), 1725f), new Vector2(250f, 96f),
                color: book.IdleTab is null ? Color.FromHex("F0A040") : null);
            button.Clicked += () => book.ShowSection(section);
            // The child has to be named "Label": GalleryBook.ShowPage looks it up by that name to
            // switch the text colour between active and idle tabs.
            SceneKit.Text(button.GameObject, "Label", SectionNames[i], 34f, Color.White, new Vector2(0f, 4f), new Vector2(240f, 80f), centered: true);
            // The book swaps the picture of this very graphic, so the button's target must be an
            // Image; the cast throws for any other kind of graphic.
            tabs[i] = (Image)button.TargetGraphic!;
        }
        // Position i in this array must be the tab of section i, since ShowPage marks a tab active
        // by comparing its index with the page's section value.
        book.Tabs = tabs;
        book.Heading = SceneKit.Text(stage, "Heading", string.Empty, 44f, SceneKit.Ink, new Vector2(540f, 1632f), new Vector2(1020f, 64f));

        SceneKit.Panel(stage, "FooterEdge", BandDark, new Vector2(540f, 197f), new Vector2(1080f, 6f));
        // Takes taps itself, so one that lands between the page buttons does not go through to the
        // page lying under the frame.
        SceneKit.Panel(stage, "Footer", Well, new Vector2(540f, 97f), new Vector2(1080f, 194f), raycast: true);
        var blue = res.LoadPicture("ui/buttons/btn_blank_blue");
        var previous = SceneKit.Button(stage, "Previous", blue, new Vector2(175f, 115f), new Vector2(290f, 111f));
        previous.Clicked += book.PreviousPage;
        SceneKit.Text(previous.GameObject, "Label", "\u25C0  Back", 40f, Color.White, new Vector2(0f, 4f), new Vector2(270f, 90f), centered: true);
        var next = SceneKit.Button(stage, "Next", blue, new Vector2(905f, 115f), new Vector2(290f, 111f));
        next.Clicked += book.NextPage;
        SceneKit.Text(next.GameObject, "Label", "Next  \u25B6", 40f, Color.White, new Vector2(0f, 4f), new Vector2(270f, 90f), centered: true);
        book.PageNumber = SceneKit.Text(stage, "PageNumber", string.Empty, 44f, SceneKit.Ink, new Vector2(540f, 128f), new Vector2(300f, 60f));
        SceneKit.Text(stage, "Keys", "\u2190 \u2192  PgUp PgDn  page     1-4  part     Home End     B  backdrop", 24f, SceneKit.Ink.WithAlpha(0.7f), new Vector2(540f, 40f), new Vector2(1060f, 40f));

        book.AddPages(MakePages(catalog, res));
        book.StartPage = FindPage(book.Pages, options?.GalleryPage);
    }

    /// <summary>The 0-based index of a page named by its number (1-based) or by a word of its heading; 0 when none matches.</summary>
    public static int FindPage(IReadOnlyList<GalleryPage> pages, string? page)
    {
        // A missing, empty or blank request opens the first page, as does a word that no heading
        // contains.
        if (string.IsNullOrWhiteSpace(page))
            return 0;
        // NumberStyles.None accepts bare digits only, so "-1" or a number too large for an int
        // goes on as a word. With 20 pages "3" gives index 2, "0" gives 0 and "99" gives 19. The
        // inner Max keeps the upper bound at 0 for an empty list, where Clamp would otherwise
        // throw because its minimum exceeded its maximum.
        if (int.TryParse(page, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return Math.Clamp(number - 1, 0, Math.Max(0, pages.Count - 1));
        var word = page.Trim();
        // A whole-word match first, so that "pupil1" does not stop at a heading that merely starts with it.
        var exact = pages.ToList().FindIndex(p => p.Title.Split([' ', '/', '\u00B7'], StringSplitOptions.RemoveEmptyEntries).Contains(word, StringComparer.OrdinalIgnoreCase));
        // Falls back to a heading that contains the word anywhere, ignoring case. FindIndex
        // returns -1 when there is none, and Max turns that into page 0.
        return exact >= 0 ? exact : Math.Max(0, pages.ToList().FindIndex(p => p.Title.Contains(word, StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// A rectangle over the whole stage with its pivot at the bottom-left corner, so that figures placed
    /// under it by their local position use stage coordinates like everything else.
    /// </summary>
    internal static GameObject FullStage(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Pivot = Vector2.Zero;
        rect.SetAnchored(Vector2.Zero, SceneKit.StageSize, Vector2.Zero);
        return go;
    }

    /// <summary>The pages, in order: pictures by folder, skeletons, sounds, strings.</summary>
    private static IEnumerable<GalleryPage> MakePages(GalleryCatalog catalog, IResources res)
    {
        // This is an iterator, so its body runs while GalleryBook.AddPages enumerates it. Only
        // titles and folder lists are made then; pictures and skeletons are loaded when a page's
        // delegate runs, and again each time the page is reopened.
        foreach (var page in PackPictures(catalog.PictureGroups))
        {
            // No folder appears twice on one page: every chunk of a folder except its last is full
            // and takes all four rows.
            var folders = page.Select(c => c.Folder).ToArray();
            yield return new GalleryPage(GallerySection.Pictures, PictureTitle(page), content => BuildPictures(content, res, page)) { Folders = folders };
        }
        foreach (var skeleton in catalog.Skeletons)
            yield return new GalleryPage(GallerySection.Skeletons, $"skeletons/{skeleton}", content => BuildSkeleton(content, skeleton));
        // The sounds and strings pages come without a condition, so the book holds at least these
        // two even when the content folder is empty.
        yield return new GalleryPage(GallerySection.Sounds, $"sounds   \u00B7  {catalog.Cues.Count} cues", content => BuildSounds(content, res, catalog.Cues));
        yield return new GalleryPage(GallerySection.Strings, $"localization   \u00B7  {catalog.Strings.Count} keys   (ko / en)", content => BuildStrings(content, catalog.Strings));
    }

    /// <summary>A run of one folder's pictures on a page; <paramref name="Part"/> of <paramref name="Parts"/> when the folder needs several pages.</summary>
    private sealed record PictureChunk(string Folder, IReadOnlyList<string> Pictures, int Part, int Parts, int Total);

    /// <summary>
    /// Cuts every folder into page-sized chunks and puts consecutive small chunks on one page, each starting
    /// on a row of its own, so that folders of two or three pictures do not each take a page.
    /// </summary>
    private static List<List<PictureChunk>> PackPictures(IReadOnlyList<GalleryPictureGroup> groups)
    {
        var pages = new List<List<PictureChunk>>();
        // Starting as if a page were full makes the first chunk open page one, so pages[^1] is
        // valid from then on.
        var rowsUsed = Rows;
        foreach (var group in groups)
        {
            // Division rounded up: 18 pictures give (18 + 15) / 16 = 2 parts, of 16 and 2
            // pictures. An empty folder gives 0 parts and so takes no space.
            var parts = (group.Pictures.Count + PicturesPerPage - 1) / PicturesPerPage;
            for (var p = 0; p < parts; p++)
            {
                var chunk = new PictureChunk(group.Folder, [.. group.Pictures.Skip(p * PicturesPerPage).Take(PicturesPerPage)], p + 1, parts, group.Pictures.Count);
                var rows = (chunk.Pictures.Count + Columns - 1) / Columns;
                // A chunk moves to a new page whole when its rows do not fit. After a chunk of 2
                // pictures (1 row), one of 5 (2 rows) still fits as 1 + 2 = 3; a following one of
                // 6 (2 rows) would make 5 and opens the next page. Folders keep their order, and
                // rows left free on an earlier page are not filled later.
                if (rowsUsed + rows > Rows)
                {
                    pages.Add([]);
                    rowsUsed = 0;
                }
                pages[^1].Add(chunk);
                rowsUsed += rows;
            }
        }
        return pages;
    }

    /// <summary>
    /// The title does more than label the page: FindPage searches it, so folder names must stay in
    /// it as separate words for a page to be found by name.
    /// </summary>
    private static string PictureTitle(IReadOnlyList<PictureChunk> page)
    {
        static string Name(PictureChunk c) => c.Folder.Length == 0 ? "art" : c.Folder;
        static string Part(PictureChunk c) => c.Parts > 1 ? $" ({c.Part}/{c.Parts})" : string.Empty;
        if (page.Count == 1)
        {
            var only = page[0];
            return $"{Name(only)}   \u00B7  {only.Total} pictures" + (only.Parts > 1 ? $"   ({only.Part}/{only.Parts})" : string.Empty);
        }
        var parent = page[0].Folder.Contains('/') ? page[0].Folder[..page[0].Folder.LastIndexOf('/')] : null;
        if (parent is not null && page.All(c => c.Folder.StartsWith(parent + "/", StringComparison.Ordinal) && !c.Folder[(parent.Length + 1)..].Contains('/')))
            return $"{parent}/  {string.Join(" \u00B7 ", page.Select(c => c.Folder[(parent.Length + 1)..] + Part(c)))}";
        return string.Join("  \u00B7  ", page.Select(c => Name(c) + Part(c)));
    }

    private static void BuildPictures(GameObject content, IResources res, IReadOnlyList<PictureChunk> chunks)
    {
        var cellW = 1020f / Columns;
        // With the present constants a cell is 1020 / 4 = 255 units wide and 1380 / 4 = 345 high.
        var cellH = (AreaTop - AreaBottom) / Rows;
        // Keeps the grid slot apart from the running index, because each chunk starts on a fresh
        // row. A first chunk of 5 pictures takes slots 0 to 4 and moves row on to 2, so the next
        // chunk begins at slot 8 and slots 5 to 7 stay empty.
        var slots = new List<(string Path, int Slot, int Chunk)>();
        var row = 0;
        for (var c = 0; c < chunks.Count; c++)
        {
            for (var k = 0; k < chunks[c].Pictures.Count; k++)
                slots.Add((chunks[c].Pictures[k], (row * Columns) + k, c));
            row += (chunks[c].Pictures.Count + Columns - 1) / Columns;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var (path, slot, chunk) = slots[i];
            // Slots run left to right and then down, while y grows upwards, hence the subtraction
            // from AreaTop. Slot 5 is column 1, row 1: x = 30 + 255 * 1.5 = 412.5 and y = 1590 -
            // 345 * 1.5 = 1072.5.
            var centre = new Vector2(30f + (cellW * ((slot % Columns) + 0.5f)), AreaTop - (cellH * ((slot / Columns) + 0.5f)));
            // Folders sharing a page get edges of alternating colour, so that where one ends is plain to see.
            SceneKit.Panel(content, "Edge" + i, chunk % 2 == 0 ? SceneKit.Ink.WithAlpha(0.35f) : Accent.WithAlpha(0.8f), centre, new Vector2(cellW - 10f, cellH - 10f));
            // The name must keep its "Backdrop" prefix for the B key to recolour the cell. The
            // panel takes raycasts because it also serves as the button that opens the close-up.
            var cell = SceneKit.Panel(content, "Backdrop" + i, Paper, centre, new Vector2(cellW - 16f, cellH - 16f), raycast: true);
            var picture = res.LoadPicture(path);
            var thumb = SceneKit.Picture(content, "Thumb" + i, picture, centre + new Vector2(0f, 30f), Fit(picture, new Vector2(cellW - 36f, cellH - 100f)));
            thumb.PreserveAspect = true;
            var size = picture is null ? "missing" : $"{picture.Width:0}\u00D7{picture.Height:0}";
            SceneKit.Text(content, "Path" + i, path, path.Length > 30 ? 16f : 19f, SceneKit.Ink, centre + new Vector2(0f, -(cellH * 0.5f) + 44f), new Vector2(cellW - 24f, 52f));
            SceneKit.Text(content, "Size" + i, size, 17f, SceneKit.Ink.WithAlpha(0.55f), centre + new Vector2(0f, -(cellH * 0.5f) + 16f), new Vector2(cellW - 24f, 22f));
            var button = cell.GameObject.AddComponent<Button>();
            button.TargetGraphic = cell;
            // The path is declared inside the loop, so each handler keeps its own. The close-up
            // goes under the page content and therefore disappears when the page is turned.
            button.Clicked += () => ShowCloseUp(content, res, path);
        }
    }

    /// <summary>A picture's native size scaled down (never up) to fit a box.</summary>
    private static Vector2 Fit(Picture? picture, Vector2 box)
    {
        // A missing picture or one without a size gets half the box, which also keeps the
        // divisions below away from zero.
        if (picture is null || picture.Width <= 0f || picture.Height <= 0f)
            return box * 0.5f;
        // Large pictures shrink until they fit, and native size is the limit at this step. For a
        // box of 219 by 245, a 438 by 245 picture gets scale 0.5 and a 64 by 64 icon gets 1.
        var scale = MathF.Min(1f, MathF.Min(box.X / picture.Width, box.Y / picture.Height));
        // Small pictures are shown at least at half the box, so an icon is not a dot.
        var minScale = MathF.Min(box.X / picture.Width, box.Y / picture.Height) * 0.5f;
        // This step can enlarge: the 64 by 64 icon in the 219 by 245 box has a minimum scale of
        // 219 / 64 / 2, about 1.71, and ends up 109.5 units wide. The minimum is half the scale
        // that fills the box, so the result still fits.
        scale = MathF.Max(scale, MathF.Min(minScale, box.X / picture.Width));
        return new Vector2(picture.Width, picture.Height) * scale;
    }

    /// <summary>
    /// Lays a dimmed layer, a sheet of paper and the enlarged picture over the page. The
    /// GalleryCloseUp marker is what the book looks for when Escape is pressed, and the paper's
    /// "Backdrop" name lets B recolour it. A 64 by 64 icon is shown at 128 by 128, while a 2000 by
    /// 1000 picture is scaled by 0.5 to fit the 1000 units of width.
    /// </summary>
    private static void ShowCloseUp(GameObject content, IResources res, string path)
    {
        var picture = res.LoadPicture(path);
        var root = FullStage(content, "CloseUp");
        root.AddComponent<GalleryCloseUp>();
        // Spans y from 190 to 1610, which covers the page area but leaves the tabs above and the
        // page buttons below free.
        var dim = SceneKit.Panel(root, "Dim", new Color(0.18f, 0.11f, 0.07f, 0.78f), new Vector2(540f, 900f), new Vector2(1080f, 1420f), raycast: true);
        var close = dim.GameObject.AddComponent<Button>();
        close.TargetGraphic = dim;
        close.Clicked += root.Destroy;
        // The paper catches taps too, so that none reaches the thumbnails under it; any tap closes.
        var paper = SceneKit.Panel(root, "BackdropPaper", Paper, new Vector2(540f, 930f), new Vector2(1040f, 1280f), raycast: true);
        var closeOnPaper = paper.GameObject.AddComponent<Button>();
        closeOnPaper.TargetGraphic = paper;
        closeOnPaper.Clicked += root.Destroy;
        // Up to twice the native size, so that small icons can be looked at closely too.
        var size = picture is null || picture.Width <= 0f || picture.Height <= 0f
            ? new Vector2(500f, 500f)
            : new Vector2(picture.Width, picture.Height) * MathF.Min(2f, MathF.Min(1000f / picture.Width, 1180f / picture.Height));
        var image = SceneKit.Picture(root, "Picture", picture, new Vector2(540f, 960f), size);
        image.PreserveAspect = true;
        var info = picture is null ? path + "   (missing)" : $"{path}   {picture.Width:0}\u00D7{picture.Height:0}   (tap or Esc to close)";
        SceneKit.Text(root, "Info", info, 30f, SceneKit.Ink, new Vector2(540f, 320f), new Vector2(1020f, 50f));
    }

    private static void BuildSkeleton(GameObject content, string name)
    {
        var engine = content.Engine;
        var panelCentre = new Vector2(540f, 1010f);
        var panelSize = new Vector2(1020f, 1160f);
        SceneKit.Panel(content, "PanelEdge", SceneKit.Ink.WithAlpha(0.35f), panelCentre, panelSize + new Vector2(6f, 6f));
        SceneKit.Panel(content, "BackdropPanel", Paper, panelCentre, panelSize);
        // A strip 240 units high, flush with the lower edge of the panel: its centre is 1010 -
        // (580 - 120) = 550, so it reaches from 430 to 670.
        SceneKit.Panel(content, "Floor", SceneKit.Ink.WithAlpha(0.07f), panelCentre - new Vector2(0f, panelSize.Y * 0.5f - 120f), new Vector2(panelSize.X, 240f));

        var data = engine.Skeletons().Get(name);
        var figureNode = new GameObject("Figure", content);
        var figure = figureNode.AddComponent<SkeletonGraphic>();
        var layers = new List<SkeletonGraphic>();
        // An unreadable skeleton keeps its page, with a message on the empty panel. Returning here
        // matters because the measuring and the player below need the data.
        if (data is null)
        {
            SceneKit.Text(content, "Broken", $"skeletons/{name}.json cannot be read (see the log)", 38f, Accent, panelCentre, new Vector2(960f, 200f));
            return;
        }
        figure.SkeletonData = data;

        // A card is shown as the game shows it: its back layer under a card picture under its front layer.
        SkeletonGraphic? back = null;
        Image? cardPicture = null;
        if (name == "card" && engine.Skeletons().Get("card_back") is { } backData)
        {
            var backNode = new GameObject("Back", content);
            backNode.SetAsFirstSibling();
            back = backNode.AddComponent<SkeletonGraphic>();
            back.SkeletonData = backData;
            cardPicture = SceneKit.Picture(content, "CardPicture", engine.Services.Resources.LoadPicture("cards/pictures/card_07"), Vector2.Zero, new Vector2(300f, 300f));
            layers.Add(back);
        }
        // Keep the panel pieces behind everything of the figure.
        foreach (var piece in new[] { "Floor", "BackdropPanel", "PanelEdge" })
            content.Find(piece)?.SetAsFirstSibling();

        // The figure is placed by its measured bounds, since a skeleton's origin need not lie in
        // the middle of its drawing. For a card the bounds of both layers are merged, so that one
        // scale and one origin serve both and they stay aligned.
        var (min, max) = GallerySkeletonPlayer.MeasureBounds(data, engine.Skeletons().GetPictures(data));
        if (back is not null)
        {
            var (bMin, bMax) = GallerySkeletonPlayer.MeasureBounds(back.SkeletonData, engine.Skeletons().GetPictures(back.SkeletonData));
            (min, max) = (Vector2.Min(min, bMin), Vector2.Max(max, bMax));
        }
        // At least 1 unit each way, so a skeleton with no extent does not cause a division by
        // zero.
        var extent = Vector2.Max(max - min, new Vector2(1f));
        var room = new Vector2(panelSize.X - 80f, panelSize.Y - 200f);
        // The largest scale that fits the 940 by 960 room, capped at 1.5. Bounds of 200 by 400
        // would allow 2.4 and get 1.5; bounds of 470 by 1200 get 960 / 1200 = 0.8.
        var scale = MathF.Min(1.5f, MathF.Min(room.X / extent.X, room.Y / extent.Y));
        var centre = panelCentre + new Vector2(0f, -30f);
        // Moves the skeleton's origin so that the middle of its bounds lands on the centre. Bounds
        // from (-100, 0) to (100, 400) at scale 1.5 have their middle at (0, 300), so with the
        // centre at (540, 980) the origin goes to (540, 680).
        var origin = centre - ((min + max) * 0.5f * scale);
        figureNode.LocalPosition = origin;
        figureNode.LocalScale = new Vector2(scale);
        if (back is not null)
        {
            back.GameObject.LocalPosition = origin;
            back.GameObject.LocalScale = new Vector2(scale);
            cardPicture!.RectTransform.SetSize(new Vector2(300f * scale));
            // Size and upward offset are multiplied by the same scale as the skeletons, which
            // keeps the picture in register with both card layers at any scale.
            cardPicture.RectTransform.AnchoredPosition = origin + new Vector2(0f, 72f * scale);
            // Between the two layers.
            cardPicture.GameObject.SetAsLastSibling();
            // Must come after the card picture was moved last; the resulting order is back layer,
            // picture, front layer.
            figureNode.SetAsLastSibling();
        }

        var player = content.AddComponent<GallerySkeletonPlayer>();
        player.Figure = figure;
        // Holds only the card's back layer, and is empty for every other skeleton; the main figure
        // is passed separately.
        player.Layers = [.. layers];
        player.EventLabel = SceneKit.Text(content, "Event", string.Empty, 54f, Accent, new Vector2(540f, 1530f), new Vector2(1000f, 80f));
        player.AnimationLabel = SceneKit.Text(content, "Animation", string.Empty, 38f, SceneKit.Ink, new Vector2(540f, 370f), new Vector2(1040f, 60f));
        player.ListLabel = SceneKit.Text(content, "Animations", string.Empty, 30f, SceneKit.Ink.WithAlpha(0.75f), new Vector2(540f, 285f), new Vector2(1040f, 100f));
        var info = $"{data.Bones.Count} bones   {data.Slots.Count} slots   {data.Attachments.Count} attachments   shown at {scale:0.00}\u00D7";
        SceneKit.Text(content, "Info", info, 24f, SceneKit.Ink.WithAlpha(0.6f), new Vector2(540f, 412f), new Vector2(1000f, 36f));
    }

    private static void BuildSounds(GameObject content, IResources res, IReadOnlyList<GalleryCue> cues)
    {
        var board = content.AddComponent<GallerySoundBoard>();
        board.Cues = cues;
        var music = res.LoadPicture("ui/buttons/btn_blank_blue");
        var effect = res.LoadPicture("ui/buttons/btn_blank_orange");
        const int perRow = 4;
        var y = 1560f;
        // Music is laid out first, then effects, with y carried from one group to the next. A
        // group without cues is skipped before y changes, so it leaves no gap.
        foreach (var background in new[] { true, false })
        {
            var group = cues.Where(c => c.IsBackground == background).ToList();
            if (group.Count == 0)
                continue;
            SceneKit.Text(content, background ? "MusicHint" : "EffectHint", background ? "background music  (blue, loops)" : "\u266A  effects  (orange)",
                30f, SceneKit.Ink.WithAlpha(0.75f), new Vector2(540f, y), new Vector2(1000f, 46f));
            y -= 85f;
            for (var i = 0; i < group.Count; i++)
            {
                var cue = group[i];
                // The row comes from integer division, done before the multiplication by 125: cue
                // 6 has column 2 and row 1, so x = 150 + 520 = 670 and y is 125 below the first
                // row.
                var centre = new Vector2(150f + (i % perRow * 260f), y - (i / perRow * 125f));
                var picture = background ? music : effect;
                var button = SceneKit.Button(content, "Cue_" + cue.Name, picture, centre, new Vector2(245f, 100f),
                    color: picture is null ? Color.FromHex(background ? "5A9BE0" : "F0A040") : null);
                var name = cue.Name;
                button.Clicked += () => board.Play(name);
                // Stored under the same name that is passed to Play, so the board can get from a
                // cue to its button.
                board.Buttons[name] = button.GameObject;
                SceneKit.Text(button.GameObject, "Label", cue.Name, 30f, Color.White, new Vector2(0f, 3f), new Vector2(230f, 80f), centered: true);
            }
            // Rows are rounded up, so 6 cues count as 2 rows and move y down by 2 * 125 + 10 = 260
            // for the next group.
            y -= ((group.Count + perRow - 1) / perRow * 125f) + 10f;
        }

        var wide = res.LoadPicture("ui/buttons/btn_wide_green");
        var all = SceneKit.Button(content, "PlayAll", wide, new Vector2(380f, 640f), new Vector2(520f, 139f), color: wide is null ? Color.FromHex("60B050") : null);
        all.Clicked += board.PlayAll;
        SceneKit.Text(all.GameObject, "Label", "\u25B6  Play all", 44f, Color.White, new Vector2(0f, 4f), new Vector2(480f, 100f), centered: true);
        var red = res.LoadPicture("ui/buttons/btn_blank_red");
        var stop = SceneKit.Button(content, "Stop", red, new Vector2(850f, 640f), new Vector2(300f, 115f), color: red is null ? Color.FromHex("D05040") : null);
        stop.Clicked += board.StopAll;
        SceneKit.Text(stop.GameObject, "Label", "\u25A0  Stop", 40f, Color.White, new Vector2(0f, 4f), new Vector2(280f, 90f), centered: true);
        board.NowPlaying = SceneKit.Text(content, "NowPlaying", "tap a cue to hear it", 40f, Accent, new Vector2(540f, 480f), new Vector2(1000f, 60f));
        SceneKit.Text(content, "Hint", $"\u201cPlay all\u201d (P) plays every cue in turn, background music for {board.BackgroundSeconds:0} s each; S stops.", 26f, SceneKit.Ink.WithAlpha(0.7f), new Vector2(540f, 400f), new Vector2(1000f, 40f));
    }

    private static void BuildStrings(GameObject content, IReadOnlyList<GalleryString> strings)
    {
        var headerY = 1545f;
        SceneKit.Panel(content, "HeaderRow", Band, new Vector2(540f, headerY), new Vector2(StringListWidth, 64f));
        string[] titles = ["key", "ko", "en"];
        for (var c = 0; c < titles.Length; c++)
        {
            // Column positions come from GalleryStringRow, so the headings line up with the rows.
            // They count from the list's left edge, which is 540 - 1020 / 2 = 30.
            var (x, width) = GalleryStringRow.Columns[c];
            var label = SceneKit.Text(content, "Header_" + titles[c], titles[c], 32f, Color.White, new Vector2(30f + x, headerY), new Vector2(width - 16f, 56f));
            label.Align = TextAlign.Left;
        }
        // Only a null text counts as missing; an entry whose text is empty is present in its table
        // and is not counted.
        var missing = strings.Count(s => s.Ko is null || s.En is null);
        SceneKit.Text(content, "Summary", missing == 0 ? "every key has both texts" : $"{missing} keys miss a text (red rows)", 26f, missing == 0 ? SceneKit.Ink.WithAlpha(0.7f) : Accent,
            new Vector2(540f, 235f), new Vector2(1000f, 40f));

        // The list fills the space between the header row and the summary line, from 1509 down to
        // 265, which is 1244 units high.
        var listTop = headerY - 36f;
        var listBottom = 265f;
        var listRect = SceneKit.Rect(content, "List", new Vector2(540f, (listTop + listBottom) * 0.5f), new Vector2(StringListWidth, listTop - listBottom));
        var well = listRect.GameObject.AddComponent<Image>();
        well.Color = Well;
        var view = listRect.GameObject.AddComponent<RecyclingListView>();
        var template = GalleryStringRow.Build(content);
        template.Factory = GalleryStringRow.Build;
        // The template is a real row built into the page, so it is switched off to keep it from
        // showing as a stray entry. Its Factory is the same Build method that made it.
        template.GameObject.SetActive(false);
        var list = content.AddComponent<GalleryStringList>();
        list.Strings = strings;
        list.Template = template;
        list.View = view;
    }
}
