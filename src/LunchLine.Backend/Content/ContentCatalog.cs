using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Content;

/// <summary>
/// The seed content every player reads: charts and card draw tables, kept in memory as the store last gave
/// them. Charts are answered as copies, so no caller can change what the next one reads.
/// </summary>
public sealed class ContentCatalog
{
    private volatile Dictionary<string, JsonArray> _charts = new(StringComparer.Ordinal);
    private volatile Dictionary<string, DrawTable> _drawTables = new(StringComparer.Ordinal);

    /// <summary>Rereads the charts and draw tables from <paramref name="store"/> (at start and after a seed import).</summary>
    public void Load(IBackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var (charts, draws) = store.Run(s => (s.LoadCharts(), s.LoadDrawTables()), readOnly: true);
        _charts = charts.ToDictionary(c => c.Key, c => new JsonArray([.. c.Value.Select(row => JsonNode.Parse(row))]), StringComparer.Ordinal);
        _drawTables = draws.ToDictionary(d => d.Key, d => new DrawTable(d.Value), StringComparer.Ordinal);
    }

    /// <summary>A copy of the chart's rows, or null when there is no such chart.</summary>
    public JsonArray? Chart(string id) => _charts.TryGetValue(id, out var rows) ? (JsonArray)rows.DeepClone() : null;

    /// <summary>The draw table of that id, or null.</summary>
    public DrawTable? DrawTable(string id) => _drawTables.GetValueOrDefault(id);
}
