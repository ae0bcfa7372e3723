using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Platform.Backend;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>
    /// Buys one level without waiting: takes <paramref name="price"/> from the currency column and raises the level column
    /// from <paramref name="level"/> to the next, both in one transaction of the service. Nothing is written unless both
    /// hold: the balance covers the price and the level is still the one the player saw ("409" otherwise), so a failed
    /// write never takes coins without the level and two purchases never pay from the same balance.
    /// </summary>
    public void ABuyLevel(string currencyColumn, string levelColumn, int level, int price, Action<int>? success, Action<BackendResult>? fail)
    {
        var steps = new JsonArray
        {
            new JsonObject { ["op"] = "add", ["table"] = DataTable, ["column"] = currencyColumn, ["amount"] = -price },
            new JsonObject
            {
                ["op"] = "compareAndSet",
                ["table"] = DataTable,
                ["expect"] = new JsonObject { [levelColumn] = level },
                ["values"] = new JsonObject { [levelColumn] = level + 1 },
            },
        };
        Client.CallAsync(BackendRequest.Transaction(steps), result =>
        {
            LogResult(result);
            if (result.IsSuccess)
                success?.Invoke(ParseNumber(result.Json?["steps"]?[0]?["values"]?[0]));
            else
                fail?.Invoke(result);
        });
    }
}
