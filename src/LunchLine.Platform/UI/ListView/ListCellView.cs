using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// A row of a <see cref="RecyclingListView"/>. Rows are reused as the list scrolls: whoever fills a
/// row for a data index must set everything it shows.
/// </summary>
public abstract class ListCellView : Component
{
    /// <summary>The data index the row shows now (-1 while pooled).</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The row's index in the list view (equal to the data index: the list does not wrap).</summary>
    public int CellIndex { get; internal set; } = -1;

    /// <summary>
    /// Builds another row like this one under the given parent and returns its cell view. Set on the
    /// template row; the list view calls it when its pool for the template is empty.
    /// </summary>
    public Func<GameObject, ListCellView>? Factory { get; set; }

    /// <summary>The template this row was made from (null for a template itself).</summary>
    public ListCellView? Template { get; internal set; }

    /// <summary>Called by <see cref="RecyclingListView.RefreshActiveCellViews"/> to show fresh data.</summary>
    public virtual void RefreshCellView()
    {
    }
}

/// <summary>What a <see cref="RecyclingListView"/> shows.</summary>
public interface IListViewDelegate
{
    /// <summary>How many rows the list has.</summary>
    int GetNumberOfCells(RecyclingListView view);

    /// <summary>Height of a row in reference units.</summary>
    float GetCellViewSize(RecyclingListView view, int dataIndex);

    /// <summary>
    /// The row for a data index, normally <c>view.GetCellView(template)</c> filled with that index's
    /// data. <paramref name="cellIndex"/> equals <paramref name="dataIndex"/>.
    /// </summary>
    ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex);
}
