using System.Text.Json.Nodes;
using LunchLine.Backend;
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

    /// <summary>The status code of a paid draw refused because the balance no longer covers the price.</summary>
    public const string NotEnoughStatus = "409";

    /// <summary>
    /// Draws <paramref name="count"/> cards from table <paramref name="fileID"/> and stores them in the player's card
    /// table; with <paramref name="payColumn"/> the price is taken from that column of "Data" in the same transaction,
    /// so a failure takes neither the price nor gives the cards. <paramref name="OnSuccess"/> gets the answer with its
    /// "elements" (and "balance" when paid). A refusal for too little currency goes to <paramref name="OnFail"/> alone;
    /// any other failure opens the network error first.
    /// </summary>
    public void DrawAndKeepCards(string fileID, int count, string? payColumn, int price, Action<JsonNode>? OnSuccess, Action<BackendResult>? OnFail)
    {
        Client.CallAsync(BackendRequest.DrawCards(fileID, count, payColumn, price, keep: true), result =>
        {
            _log.LogInformation("{Result}", result);
            if (result.IsSuccess && result.Json is not null)
            {
                OnSuccess?.Invoke(result.Json);
                return;
            }
            if (result.StatusCode != NotEnoughStatus)
                PopUpCanvas.Instance.OpenErrorPopup(NetworkErrorText, goTitle: true);
            OnFail?.Invoke(result);
        });
    }

    /// <summary>The odds of a draw table by star rank (answer "rows" and "total"), read without waiting; null on failure.</summary>
    public void GetDrawOdds(string fileID, Action<JsonNode?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Client.CallAsync(BackendRequest.DrawOdds(fileID), result =>
        {
            if (!result.IsSuccess)
                _log.LogWarning("{Result}", result);
            done(result.IsSuccess ? result.Json : null);
        });
    }

    /// <summary>
    /// Pays a card milestone: marks <paramref name="rewardName"/> of the card claimed, only while it is still 0, and
    /// adds <paramref name="cash"/> to the player's "Cash", in one transaction. The new cash balance, or null when the
    /// reward was already claimed or a write failed (then nothing changed).
    /// </summary>
    public int? ClaimCardReward(string cardName, string rewardName, int cash)
    {
        var steps = new JsonArray
        {
            new JsonObject
            {
                ["op"] = "compareAndSet",
                ["table"] = ItemTable,
                ["where"] = ItemCondition(cardName),
                ["expect"] = new JsonObject { [rewardName] = 0 },
                ["values"] = new JsonObject { [rewardName] = 1 },
            },
            new JsonObject { ["op"] = "add", ["table"] = DataTable, ["where"] = new JsonObject(), ["column"] = "Cash", ["amount"] = cash },
        };
        var result = Client.Call(BackendRequest.Transaction(steps));
        _log.LogInformation("{Result}", result);
        if (!result.IsSuccess)
            return null;
        return result.Json?["steps"]?[1]?["values"]?[0] is JsonNode cell ? ParseNumber(cell) : null;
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
