using System.Text.Json.Nodes;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>Writes <paramref name="score"/> into the player's row of <c>Data</c> and re-ranks the player; a failed row lookup drops it.</summary>
    public void UpdateUserScoreRank(int score)
    {
        var info = Client.Call(BackendRequest.GetUserInfo());
        var owner = info.Json?["row"]?["inDate"]?.ToString();
        if (!info.IsSuccess || string.IsNullOrEmpty(owner))
        {
            _log.LogWarning("{Result}", info);
            return;
        }
        bro = Client.Call(BackendRequest.GetMyRows(DataTable, new JsonObject { ["owner_inDate"] = owner }));
        if (!bro.IsSuccess || FirstRow(bro)?["inDate"]?["S"]?.ToString() is not { Length: > 0 } rowKey)
        {
            _log.LogWarning("{Result}", bro);
            return;
        }
        bro = Client.Call(BackendRequest.UpdateUserScore(rankUID, DataTable, rowKey, new JsonObject { ["Score"] = score }));
        _log.LogInformation("{Result}", bro);
    }

    /// <summary>The player's place on the rank table: rows[0].rank.N and rows[0].score.N (no rows without a score).</summary>
    public JsonNode? GetMyRank()
    {
        bro = Client.Call(BackendRequest.GetMyRank(rankUID));
        return bro.Json;
    }

    /// <summary>The top ten: per row nickname.S (absent without a nickname), score.N and rank.N.</summary>
    public JsonNode? GetRankList()
    {
        var result = Client.Call(BackendRequest.GetRankList(rankUID, 10));
        _log.LogInformation("{Result}", result);
        return result.Json;
    }

    /// <summary>The service-side nickname of the signed-in player, or empty without one.</summary>
    public string GetMyNickname()
    {
        var info = Client.Call(BackendRequest.GetUserInfo());
        return info.Json?["row"]?["nickname"]?.ToString() ?? string.Empty;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to a number column of the player's row in one step of the service, so that two
    /// bookings never start from the same balance; returns the new value, or null when the write failed.
    /// </summary>
    public int? AddToUserData(string columnName, int amount)
    {
        bro = Client.Call(BackendRequest.AddToColumn(DataTable, null, columnName, amount));
        if (!bro.IsSuccess && bro.StatusCode == "404" && InsertData(columnName, 0, DataTable))
            bro = Client.Call(BackendRequest.AddToColumn(DataTable, null, columnName, amount));
        if (!bro.IsSuccess)
        {
            _log.LogWarning("{Result}", bro);
            OpenError(string.Empty);
            return null;
        }
        return ParseNumber(bro.Json?["values"]?[0]);
    }
}
