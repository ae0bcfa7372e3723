using System.Text.Json.Nodes;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>The player's card table: one row per card kind.</summary>
    public const string ItemTable = "Item";

    private static readonly string[] s_rewardColumns = ["reward1", "reward2", "reward3", "reward4", "reward5"];

    /// <summary>The player's card rows (at most 100), or null when the read fails.</summary>
    public JsonNode? GetCardList()
    {
        var result = Client.Call(BackendRequest.GetMyRows(ItemTable, limit: 100));
        return result.IsSuccess ? result.Json : null;
    }

    /// <summary>Reads the player's card rows without waiting; a failure opens the error popup.</summary>
    public void GetUserCards(Action<JsonNode>? success, Action? fail)
    {
        Client.CallAsync(BackendRequest.GetMyRows(ItemTable), result =>
        {
            if (result.IsSuccess && result.Json is not null)
            {
                success?.Invoke(result.Json);
                return;
            }
            OpenError(string.Empty);
            fail?.Invoke();
        });
    }

    /// <summary>The player's row of the card <paramref name="cardID"/>, or null when the read fails or finds none.</summary>
    public JsonNode? GetCardInfo(string cardID)
    {
        var result = Client.Call(BackendRequest.GetMyRows(ItemTable, ItemCondition(cardID)));
        return result.IsSuccess ? FirstRow(result) : null;
    }

    /// <summary>Records one drawn copy: adds 1 to the card's count, or creates its row.</summary>
    public void InsertCard(string cardName, string star)
    {
        var read = Client.Call(BackendRequest.GetMyRows(ItemTable, ItemCondition(cardName)));
        if (!read.IsSuccess)
            return;
        if (FirstRow(read) is not null)
        {
            var added = Client.Call(BackendRequest.AddToColumn(ItemTable, ItemCondition(cardName), "count", 1));
            _log.LogInformation("{Result}", added);
            return;
        }
        var row = new JsonObject { ["itemID"] = cardName, ["count"] = 1, ["star"] = star };
        foreach (var reward in s_rewardColumns)
            row[reward] = 0;
        InsertData(string.Empty, row, ItemTable);
    }

    /// <summary>Marks a card reward as claimed by adding 1 to its column.</summary>
    public void UpdateRewardState(string cardName, string rewardName)
    {
        var result = Client.Call(BackendRequest.AddToColumn(ItemTable, ItemCondition(cardName), rewardName, 1));
        _log.LogInformation("{Result}", result);
    }

    /// <summary>Draws <paramref name="count"/> cards from draw table <paramref name="fileID"/> without waiting.</summary>
    public void GetRandomCards(Action<JsonNode>? OnSuccess, Action? OnFail, string fileID, int count)
    {
        Client.CallAsync(BackendRequest.DrawCards(fileID, count), result =>
        {
            if (result.IsSuccess && result.Json is not null)
            {
                _log.LogInformation("{Result}", result);
                OnSuccess?.Invoke(result.Json);
                return;
            }
            PopUpCanvas.Instance.OpenErrorPopup(NetworkErrorText, goTitle: true);
            OnFail?.Invoke();
        });
    }

    /// <summary>Draws one card from the fixed draw table without waiting; the answer is not passed on.</summary>
    public void GetRandomCard(Action? OnSuccess, Action? OnFail)
    {
        Client.CallAsync(BackendRequest.DrawCards(singleDrawTableId, 1), result =>
        {
            if (result.IsSuccess)
            {
                _log.LogInformation("{Result}", result);
                OnSuccess?.Invoke();
            }
            else
            {
                OnFail?.Invoke();
            }
        });
    }

    /// <summary>Inserts a card row holding only its name under "ItemID"; the result is not examined.</summary>
    public void AddItem(string itemID) =>
        Client.Call(BackendRequest.Insert(ItemTable, new JsonObject { ["ItemID"] = itemID }));

    /// <summary>Logs the "ItemID" of up to 10 of the player's card rows.</summary>
    public void GetItems()
    {
        var result = Client.Call(BackendRequest.GetMyRows(ItemTable, limit: 10));
        if (result.Json?["rows"] is not JsonArray rows)
            return;
        foreach (var row in rows)
            _log.LogInformation("{ItemID}", row?["ItemID"]?["S"]?.ToString());
    }

    private static JsonObject ItemCondition(string cardID) => new() { ["itemID"] = cardID };
}
