using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Online;

/// <summary>Feeds the ranking list: the rows of the rank table's top list, one cell each.</summary>
public sealed class ScrollContoller : Component, IListViewDelegate
{
    public List<RankData> _data = [];
    public RecyclingListView? myScroller;
    public RankView? animalCellViewTemplate;

    /// <summary>The size of every cell along the list.</summary>
    public float width = 300f;

    /// <summary>Replaces the list by the rows of <paramref name="jsonData"/> and shows it from the top.</summary>
    public void UpdateScroll(JsonNode? jsonData)
    {
        _data = [];
        if (jsonData?["rows"] is JsonArray rows)
        {
            foreach (var row in rows)
            {
                var rank = row?["rank"]?["N"]?.ToString() ?? "0";
                _data.Add(new RankData
                {
                    nickName = row?["nickname"]?["S"]?.ToString() ?? string.Empty,
                    score = row?["score"]?["N"]?.ToString() ?? "0",
                    rankInt = int.TryParse(rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0,
                    rank = rank,
                });
            }
        }
        if (myScroller is null)
            return;
        myScroller.Delegate = this;
        myScroller.ReloadData(0f);
    }

    public int GetNumberOfCells(RecyclingListView view) => _data.Count;

    public float GetCellViewSize(RecyclingListView view, int dataIndex) => width;

    public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(view);
        var cell = (RankView)view.GetCellView(animalCellViewTemplate!);
        cell.SetData(_data[dataIndex]);
        return cell;
    }
}
