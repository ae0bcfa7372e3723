using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Game.Online;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Progression;

/// <summary>
/// The published odds of one draw table, by star rank, read from the same backend table the draws use each time
/// the board is shown. Until they arrive (or when they cannot be read) the board says so instead of showing numbers.
/// </summary>
public sealed class DrawOdds : Component
{
    /// <summary>The table whose odds are shown; empty takes the gateway's coin or gem table by <see cref="gemTable"/>.</summary>
    public string tableId = string.Empty;
    public bool gemTable;

    /// <summary>One row per star rank, highest first: the row object, its star pictures (the first n shown) and its percentage.</summary>
    public List<OddsRow> rows = [];

    public Label? statusText;

    /// <summary>The odds shown, star rank to percent; empty until read.</summary>
    public IReadOnlyDictionary<int, decimal> Shown => _shown;

    private readonly Dictionary<int, decimal> _shown = [];
    private int _request;

    public static string FormatPercent(decimal percent) => percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";

    /// <summary>The share of each star rank in percent, from an odds answer ("rows" of star and weight, "total").</summary>
    public static Dictionary<int, decimal> Percentages(JsonNode answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var result = new Dictionary<int, decimal>();
        var total = Number(answer["total"]);
        if (total <= 0 || answer["rows"] is not JsonArray list)
            return result;
        foreach (var row in list)
        {
            if (!int.TryParse(row?["star"]?["S"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var star))
                continue;
            result[star] = Math.Round(Number(row!["weight"]) * 100m / total, 2);
        }
        return result;
    }

    protected override void OnShow()
    {
        Clear(ServerManager.isLogin ? "불러오는 중..." : "로그인이 필요합니다.");
        if (!ServerManager.isLogin)
            return;
        var gateway = ServerManager.Instance;
        var table = tableId.Length > 0 ? tableId : gemTable ? gateway.gemDrawTableId : gateway.coinDrawTableId;
        var request = ++_request;
        gateway.GetDrawOdds(table, answer =>
        {
            // A board hidden and shown again while a read was out keeps only the latest answer.
            if (request != _request || IsDestroyed)
                return;
            if (answer is null)
            {
                Clear("확률을 불러오지 못했습니다.");
                return;
            }
            Fill(Percentages(answer));
        });
    }

    private void Clear(string status)
    {
        _shown.Clear();
        foreach (var row in rows)
            row.root?.SetActive(false);
        if (statusText is not null)
        {
            statusText.GameObject.SetActive(true);
            if (statusText.GetComponent<Platform.Localization.LocalizedLabel>() is { } localized)
                localized.Key = status;
            else
                statusText.Text = status;
        }
    }

    private void Fill(Dictionary<int, decimal> percentages)
    {
        statusText?.GameObject.SetActive(false);
        var i = 0;
        foreach (var (star, percent) in percentages.OrderByDescending(p => p.Key))
        {
            _shown[star] = percent;
            if (i >= rows.Count)
                continue;
            var row = rows[i++];
            row.root?.SetActive(true);
            for (var s = 0; s < row.stars.Count; s++)
                row.stars[s].GameObject.SetActive(s < star);
            if (row.percent is not null)
                row.percent.Text = FormatPercent(percent);
        }
    }

    private static decimal Number(JsonNode? cell) =>
        decimal.TryParse(cell?["N"]?.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0m;

    /// <summary>One line of the board.</summary>
    public sealed class OddsRow
    {
        public GameObject? root;
        public List<Image> stars = [];
        public Label? percent;
    }
}
