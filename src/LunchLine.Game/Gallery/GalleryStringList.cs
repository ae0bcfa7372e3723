/*
 * Lists localisation entries in a scrolling view that reuses its row objects. The row class builds
 * its own background and three labels, and the list component acts as the view's delegate,
 * answering how many rows there are, how tall each is and what it shows. For a requested entry,
 * the component gets a row from the view using the template, then writes that entry into it.
 * Entries, template and view must be assigned before the component starts, because that is when
 * the delegate is attached and the data loaded.
 */
using System.Numerics;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Gallery;

/// <summary>A row of the string tables: key, Korean and English text side by side; a row with a missing entry is tinted red.</summary>
public sealed class GalleryStringRow : ListCellView
{
    internal static readonly Color Even = Color.FromHex("FFF9EE");
    internal static readonly Color Odd = Color.FromHex("FCE9CC");
    internal static readonly Color Missing = Color.FromHex("F6B7A8");

    public Image Background = null!;
    public Label Key = null!;
    public Label Ko = null!;
    public Label En = null!;

    /// <summary>Column centres and widths, shared with the header row.</summary>
    internal static readonly (float X, float Width)[] Columns = [(170f, 320f), (510f, 340f), (855f, 330f)];

    public static GalleryStringRow Build(GameObject parent)
    {
        var go = new GameObject("Row", parent);
        var row = go.AddComponent<GalleryStringRow>();
        var rect = go.AddComponent<RectTransform>();
        rect.SetSize(new Vector2(GalleryScene.StringListWidth, GalleryScene.StringRowHeight));
        row.Background = SceneKit.Fill(go, "Background", Even, raycast: false);
        row.Key = Cell(go, "Key", 0, 24f);
        row.Ko = Cell(go, "Ko", 1, 27f);
        row.En = Cell(go, "En", 2, 27f);
        return row;
    }

    private static Label Cell(GameObject row, string name, int column, float size)
    {
        var (x, width) = Columns[column];
        var go = new GameObject(name, row);
        var rect = go.AddComponent<RectTransform>();
        // Pinned to the row's left edge, full height, so the row's size comes from the list.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        // Anchored to full height, so -10 leaves the label 10 units shorter than the row. The 16
        // taken off the width keeps neighbouring texts apart: the key column's 320 gives a
        // 304-wide label.
        rect.SizeDelta = new Vector2(width - 16f, -10f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        var label = go.AddComponent<Label>();
        label.FontSize = size;
        label.Color = column == 0 ? SceneKit.Ink.WithAlpha(0.7f) : SceneKit.Ink;
        label.Align = TextAlign.Left;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Sets everything that depends on the entry, since a reused row still holds its previous one.
    /// Only null counts as missing; an empty text does not.
    /// </summary>
    public void Show(int index, GalleryString entry)
    {
        var missing = entry.Ko is null || entry.En is null;
        // Missing outranks the stripes. Parity comes from the data index, so an entry keeps its
        // stripe whichever row object displays it.
        Background.Color = missing ? Missing : index % 2 == 0 ? Even : Odd;
        Key.Text = $"{index + 1}. {entry.Key}";
        Ko.Text = entry.Ko ?? "\u2014 missing \u2014";
        En.Text = entry.En ?? "\u2014 missing \u2014";
    }
}

/// <summary>Feeds the string tables to the recycling list and scrolls it with the Up/Down keys.</summary>
public sealed class GalleryStringList : Component, IListViewDelegate
{
    public IReadOnlyList<GalleryString> Strings = [];
    public GalleryStringRow Template = null!;
    public RecyclingListView View = null!;

    protected override void OnStart()
    {
        View.Delegate = this;
        View.ReloadData();
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // Unscaled time keeps the speed at 900 units per second whatever the game's time scale,
        // about 15 per frame at 60 fps. Down wins if both keys are held.
        if (input.IsKeyDown(Platform.Core.Key.Down))
            View.ScrollPosition += 900f * Engine.Time.UnscaledDeltaTime;
        else if (input.IsKeyDown(Platform.Core.Key.Up))
            View.ScrollPosition -= 900f * Engine.Time.UnscaledDeltaTime;
    }

    public int GetNumberOfCells(RecyclingListView view) => Strings.Count;

    /// <summary>
    /// Must match the height the row is built with, so both use the same constant.
    /// </summary>
    public float GetCellViewSize(RecyclingListView view, int dataIndex) => GalleryScene.StringRowHeight;

    public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        var row = (GalleryStringRow)view.GetCellView(Template);
        row.Show(dataIndex, Strings[dataIndex]);
        return row;
    }
}
