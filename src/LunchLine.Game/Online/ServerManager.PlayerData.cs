using System.Globalization;
using System.Text.Json.Nodes;
using LunchLine.Backend;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>The player's table: one row per player.</summary>
    public const string DataTable = "Data";

    /// <summary>The text of the error popup for failed asynchronous reads and writes.</summary>
    public const string NetworkErrorText = "네트워크 에러.";

    private static readonly string[] s_signInColumns = ["Cash", "Coin", "Score", "MagicLadleLevel", "BonusTimeLevel"];

    /// <summary>The player's value of a column of <c>Data</c> as a number cell; a missing column is written as 0.</summary>
    public JsonNode GetUserData(string columnName)
    {
        if (!IsServiceInitialized)
        {
            OpenError(string.Empty);
            return NumberCell(0);
        }
        bro = Client.Call(BackendRequest.GetMyRows(DataTable));
        if (!bro.IsSuccess)
        {
            OpenError(string.Empty);
            return NumberCell(0);
        }
        if (FirstRow(bro)?[columnName] is JsonObject cell)
            return cell.DeepClone();
        UpdateUserData(columnName, 0, DataTable);
        return NumberCell(0);
    }

    /// <summary><see cref="GetUserData"/> parsed as an integer.</summary>
    public int GetIntUserData(string columnName) => ParseNumber(GetUserData(columnName));

    /// <summary>Reads a column of <c>Data</c> without waiting; a missing column is written as 0 and reported as 0.</summary>
    public void AGetIntUserData(string columnName, Action<int>? success, Action<BackendResult>? fail)
    {
        Client.CallAsync(BackendRequest.GetMyRows(DataTable), result =>
        {
            if (!result.IsSuccess)
            {
                PopUpCanvas.Instance.OpenErrorPopup(NetworkErrorText, goTitle: true);
                fail?.Invoke(result);
                return;
            }
            if (FirstRow(result)?[columnName] is JsonObject cell)
            {
                success?.Invoke(ParseNumber(cell));
                return;
            }
            UpdateUserData(columnName, 0, DataTable);
            success?.Invoke(0);
        });
    }

    /// <summary>Writes one number column of the player's row of <paramref name="tableName"/>, inserting a row when there is none.</summary>
    public bool UpdateUserData(string columnName, int value, string tableName)
    {
        bro = Client.Call(BackendRequest.Update(tableName, null, new JsonObject { [columnName] = value }));
        if (bro.IsSuccess)
            return true;
        var updateResult = bro;
        if (InsertData(columnName, value, tableName))
            return true;
        _log.LogWarning("{Result}", updateResult);
        return false;
    }

    /// <summary>Writes one text column of the player's row of <paramref name="tableName"/>, inserting a row when there is none.</summary>
    public void UpdateUserData(string columnName, string value, string tableName)
    {
        bro = Client.Call(BackendRequest.Update(tableName, null, new JsonObject { [columnName] = value }));
        if (!bro.IsSuccess)
            InsertData(columnName, value, tableName);
    }

    /// <summary>Writes one number column of <c>Data</c> without waiting; a failed update opens the error popup and then inserts.</summary>
    public void AUpdateUserData(string columnName, int value, Action? success, Action<BackendResult>? fail)
    {
        Client.CallAsync(BackendRequest.Update(DataTable, null, new JsonObject { [columnName] = value }), result =>
        {
            if (result.IsSuccess)
            {
                success?.Invoke();
                return;
            }
            PopUpCanvas.Instance.OpenErrorPopup(NetworkErrorText, goTitle: true);
            AInsertData(columnName, value, success, fail);
        });
    }

    /// <summary>Inserts a row holding one number column.</summary>
    public bool InsertData(string columnName, int value, string tableName) =>
        Insert(tableName, new JsonObject { [columnName] = value });

    /// <summary>Inserts a row holding one text column.</summary>
    public void InsertData(string columnName, string value, string tableName) =>
        Insert(tableName, new JsonObject { [columnName] = value });

    /// <summary>Inserts a prepared row of column values; <paramref name="columnName"/> is not used.</summary>
    public void InsertData(string columnName, JsonObject rowValues, string tableName) =>
        Insert(tableName, rowValues);

    /// <summary>Inserts a row of <c>Data</c> holding one number column, without waiting.</summary>
    public void AInsertData(string columnName, int value, Action? success, Action<BackendResult>? fail)
    {
        Client.CallAsync(BackendRequest.Insert(DataTable, new JsonObject { [columnName] = value }), result =>
        {
            if (result.IsSuccess)
            {
                success?.Invoke();
                return;
            }
            PopUpCanvas.Instance.OpenErrorPopup(NetworkErrorText, goTitle: true);
            fail?.Invoke(result);
        });
    }

    /// <summary>The sign-in data load: the player's values into <see cref="UserDatas"/>, then the stage chart into <see cref="StageDatas"/>.</summary>
    public void SetUserData()
    {
        var popups = PopUpCanvas.Instance;
        popups.OpenLoadingPopup();
        foreach (var column in s_signInColumns)
            UserDatas.FindInt(column)!.Value = GetIntUserData(column);
        LoadChart(json =>
        {
            StageDatas.Clear();
            if (!StageDatas.isLoaded)
            {
                var count = (json["rows"] as JsonArray)?.Count ?? 0;
                for (var i = 0; i < count; i++)
                {
                    SetChartValue(json, i, "balPrices", StageDatas.balPrices);
                    SetChartValue(json, i, "feverPrices", StageDatas.feverPrices);
                    SetChartValue(json, i, "bonusPrices", StageDatas.bonusPrices);
                    SetChartValue(json, i, "magicPrices", StageDatas.magicPrices);
                    SetChartValue(json, i, "balPercents", StageDatas.balPercents);
                    SetChartValue(json, i, "feverPercents", StageDatas.feverPercents);
                    SetChartValue(json, i, "magicTimes", StageDatas.magicTimes);
                    SetChartValue(json, i, "bonusTimes", StageDatas.bonusTimes);
                }
                StageDatas.isLoaded = true;
            }
            popups.CloseLoadingPopup();
        }, () => { });
    }

    private bool Insert(string tableName, JsonObject values)
    {
        bro = Client.Call(BackendRequest.Insert(tableName, values));
        if (bro.IsSuccess)
            return true;
        OpenError(string.Empty);
        _log.LogWarning("{Result}", bro);
        return false;
    }

    private static JsonObject? FirstRow(BackendResult result) =>
        result.Json?["rows"] is JsonArray { Count: > 0 } rows ? rows[0] as JsonObject : null;

    private static JsonObject NumberCell(long value) => new() { ["N"] = value.ToString(CultureInfo.InvariantCulture) };

    // Number cells carry their value as text; a value that is not a whole number reads as 0.
    private static int ParseNumber(JsonNode? cell)
    {
        var text = cell?["N"]?.ToString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
            : decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (int)decimal.Truncate(d)
            : 0;
    }
}
