using System.Text.Json.Nodes;
using LunchLine.Backend.Content;
using LunchLine.Backend.Storage;
using LunchLine.Backend.Tables;

namespace LunchLine.Backend;

public sealed partial class BackendCore
{
    private const string ItemTable = "Item";

    private BackendResult ChartGet(Args args, Player player)
    {
        var id = args.String("chartId", 64);
        return _content.Chart(id) is { } rows
            ? BackendResult.Ok(new JsonObject { ["rows"] = rows })
            : BackendResult.Fail("404", $"No chart '{id}'.");
    }

    /// <summary>
    /// Draws cards. With "pay" ({"table", "column", "price"}) the price is taken from the player's row
    /// and with "keep": true the cards go into the player's card table, all in one transaction, so a
    /// failure can neither take the price without the cards nor give cards without the price.
    /// </summary>
    private async ValueTask<BackendResult> DrawCards(Args args, Player player, CancellationToken cancellation)
    {
        var id = args.String("tableId", 64);
        var count = args.Int("count", 1, _options.MaxDrawCount, 1);
        if (_content.DrawTable(id) is not { } table)
            return BackendResult.Fail("404", $"No draw table '{id}'.");
        var pay = args.Has("pay") ? args.Object("pay", required: true) : null;
        var keep = args.Bool("keep");

        var cards = Enumerable.Range(0, count).Select(_ => table.Draw()).ToList();
        var answer = new JsonObject
        {
            ["elements"] = new JsonArray([.. cards.Select(c => new JsonObject { ["itemID"] = Cells.Text(c.ItemId), ["star"] = Cells.Text(c.Star) })]),
        };
        if (pay is null && !keep)
            return BackendResult.Ok(answer);

        await _store.RunAsync(s =>
        {
            LockPlayer(s, player);
            var editor = Editor(s, player);
            if (pay is not null)
                answer["balance"] = Pay(editor, new Args(pay));
            if (keep)
                Keep(editor, cards);
            return 0;
        }, lockAccountId: player.AccountId, cancellation: cancellation).ConfigureAwait(false);
        return BackendResult.Ok(answer);
    }

    /// <summary>
    /// The published odds of a draw table: the summed weight of each star rank (highest first) and the table's
    /// total, read from the same table the draws use.
    /// </summary>
    private BackendResult DrawOdds(Args args, Player player)
    {
        var id = args.String("tableId", 64);
        if (_content.DrawTable(id) is not { } table)
            return BackendResult.Fail("404", $"No draw table '{id}'.");
        var ranks = table.Cards
            .GroupBy(c => c.Star)
            .OrderByDescending(g => int.TryParse(g.Key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0)
            .Select(g => new JsonObject { ["star"] = Cells.Text(g.Key), ["weight"] = Cells.Number(g.Sum(c => c.Weight)), ["cards"] = Cells.Number(g.Count()) });
        return BackendResult.Ok(new JsonObject { ["rows"] = new JsonArray([.. ranks]), ["total"] = Cells.Number(table.TotalWeight) });
    }

    private JsonObject Pay(RowEditor editor, Args pay)
    {
        var tableName = pay.String("table", 64);
        var column = _schema.Column(tableName, pay.String("column", 64));
        var price = pay.Long("price", 0, (long)Cells.MaxNumber);
        var row = editor.Rows(tableName).FirstOrDefault() ?? throw BackendException.Conflict("Not enough currency.");
        var balance = Cells.ReadNumber(column, row.Cells[column]);
        if (balance < price)
            throw BackendException.Conflict("Not enough currency.");
        var left = Cells.Number(balance - price);
        // The row's cells were parsed for this payment alone, so they change in place.
        var cells = row.Cells;
        cells[column] = left;
        editor.Write(row, cells);
        return left.DeepClone().AsObject();
    }

    /// <summary>Stores drawn cards as the card collection keeps them: one row per card with its count and unclaimed rewards.</summary>
    private void Keep(RowEditor editor, List<DrawCardRecord> cards)
    {
        foreach (var group in cards.GroupBy(c => c.ItemId))
        {
            var row = editor.Matching(ItemTable, new JsonObject { ["itemID"] = Cells.Text(group.Key) }).FirstOrDefault();
            if (row is not null)
            {
                var cells = row.Cells;
                cells["count"] = Cells.Number(Cells.ReadNumber("count", row.Cells["count"]) + group.Count());
                editor.Write(row, cells);
                continue;
            }
            var values = new JsonObject
            {
                ["itemID"] = Cells.Text(group.Key),
                ["count"] = Cells.Number(group.Count()),
                ["star"] = Cells.Text(group.First().Star),
            };
            for (var r = 1; r <= 5; r++)
                values["reward" + r] = Cells.Number(0);
            editor.Insert(new Args(new JsonObject { ["table"] = ItemTable, ["values"] = values }));
        }
    }
}
