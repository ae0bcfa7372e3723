using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>Requests the stage chart without waiting; <paramref name="success"/> gets the answer's JSON.</summary>
    public void LoadChart(Action<JsonNode>? success, Action? fail)
    {
        Client.CallAsync(BackendRequest.GetChart(chartId), result =>
        {
            if (result.IsSuccess && result.Json is not null)
            {
                _log.LogInformation("{Chart}", result.Json.ToJsonString());
                success?.Invoke(result.Json);
            }
            else
            {
                fail?.Invoke();
            }
        });
    }

    /// <summary>Appends the integer of <c>rows[idx].&lt;name&gt;.S</c> to <paramref name="stageData"/> unless the cell is empty.</summary>
    public static void SetChartValue(JsonNode jsonData, int idx, string name, List<int> stageData)
    {
        ArgumentNullException.ThrowIfNull(stageData);
        var text = jsonData?["rows"]?[idx]?[name]?["S"]?.ToString();
        if (string.IsNullOrEmpty(text))
            return;
        // The chart is ours but travels over the network: a cell that is not a number is left out, not a crash.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            stageData.Add(value);
    }
}
