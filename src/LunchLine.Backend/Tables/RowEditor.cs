using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tables;

/// <summary>
/// Reads and writes one player's rows inside one store transaction. Every write names the owner and
/// the row version in its statement, so it can touch only this player's row as it was read.
/// </summary>
internal sealed class RowEditor(IStoreSession session, TableSchema schema, long ownerId, string ownerInDate, Func<string> newRowKey)
{
    public const int MaxCellsPerRow = 32;

    public sealed record Row(RowRecord Record, JsonObject Cells);

    public List<Row> Rows(string table, string? lookup = null) =>
        [.. session.SelectRows(table, ownerId, lookup).Select(r => new Row(r, JsonNode.Parse(r.Cells)!.AsObject()))];

    /// <summary>The lookup key <paramref name="cells"/> give their row, or null when the table has no lookup column.</summary>
    private string? LookupOf(string table, JsonObject cells) =>
        schema.Table(table).LookupColumn is { } column ? Cells.LookupKey(cells[column]) : null;

    /// <summary>
    /// Public form of a row: its cells plus the row key and the owner key. The cells were parsed for this call
    /// alone, so they become the answer as they are: the row is used up and must not be read after.
    /// </summary>
    public JsonObject Show(Row row)
    {
        var shown = row.Cells;
        shown[TableSchema.RowKey] = Cells.Text(row.Record.InDate);
        shown[TableSchema.OwnerKey] = Cells.Text(ownerInDate);
        return shown;
    }

    /// <summary>A condition: column to wanted value; "inDate" and "owner_inDate" match the keys. An empty condition matches every row.</summary>
    public List<(string Column, JsonObject Wanted)> Condition(string table, JsonObject where)
    {
        if (where.Count > MaxCellsPerRow)
            throw BackendException.BadRequest("The condition has too many columns.");
        return [.. where.Select(p => (p.Key, p.Key is TableSchema.RowKey or TableSchema.OwnerKey
            ? Cells.Parse(p.Key, p.Value)
            : Cells.Parse(schema.Column(table, p.Key), p.Value)))];
    }

    public bool Matches(Row row, List<(string Column, JsonObject Wanted)> condition) => condition.All(c => c.Column switch
    {
        TableSchema.RowKey => Cells.Equal(Cells.Text(row.Record.InDate), c.Wanted),
        TableSchema.OwnerKey => Cells.Equal(Cells.Text(ownerInDate), c.Wanted),
        _ => Cells.Equal(row.Cells[c.Column], c.Wanted),
    });

    public List<Row> Matching(string table, JsonObject where)
    {
        var condition = Condition(table, where);
        // A condition on the lookup column reads only the rows that can match, however many the player has.
        var lookup = schema.Table(table).LookupColumn is { } column && condition.FirstOrDefault(c => c.Column == column) is { Wanted: { } wanted }
            ? Cells.LookupKey(wanted)
            : null;
        return [.. Rows(table, lookup).Where(r => Matches(r, condition))];
    }

    public JsonObject Values(string table, JsonObject values)
    {
        if (values.Count == 0)
            throw BackendException.BadRequest("No column values given.");
        if (values.Count > MaxCellsPerRow)
            throw BackendException.BadRequest("Too many column values.");
        var cells = new JsonObject();
        foreach (var (column, value) in values)
            cells[schema.Column(table, column)] = Cells.Parse(column, value);
        return cells;
    }

    public void Write(Row row, JsonObject cells)
    {
        if (cells.Count > MaxCellsPerRow)
            throw BackendException.BadRequest("The row would hold too many columns.");
        if (!session.UpdateRow(row.Record.Id, ownerId, row.Record.Version, cells.ToJsonString(), LookupOf(row.Record.Table, cells)))
            throw BackendException.Conflict("The row changed while it was written; read it again.");
    }

    /// <summary>
    /// The row's cells with <paramref name="values"/> written over them. The cells were parsed for this call alone
    /// and change in place; the values may go to several rows, so each row gets its own copy of them.
    /// </summary>
    private static JsonObject Merge(JsonObject cells, JsonObject values)
    {
        foreach (var (column, value) in values)
            cells[column] = value!.DeepClone();
        return cells;
    }

    private static (string Table, JsonObject Where) Target(Args args) => (args.String("table", 64), args.Object("where", required: false));

    public JsonObject Insert(Args args)
    {
        var table = args.String("table", 64);
        var options = schema.Table(table);
        var cells = Values(table, args.Object("values", required: true));
        var existing = session.CountRows(table, ownerId);
        if (options.OneRowPerOwner && existing > 0)
            throw BackendException.Conflict($"The player already has a row in '{table}'.");
        if (existing >= Math.Max(1, options.MaxRowsPerOwner))
            throw BackendException.Conflict($"The player has the most rows '{table}' allows.");
        var key = newRowKey();
        session.InsertRow(table, ownerId, key, cells.ToJsonString(), LookupOf(table, cells));
        return new JsonObject { ["inDate"] = key };
    }

    public JsonObject Update(Args args)
    {
        var (table, where) = Target(args);
        var values = Values(table, args.Object("values", required: true));
        var rows = RequireRows(table, where);
        foreach (var row in rows)
            Write(row, Merge(row.Cells, values));
        return new JsonObject { ["updated"] = rows.Count };
    }

    /// <summary>Adds to a number column; a missing cell counts as 0 and no result may go below 0.</summary>
    public JsonObject Add(Args args)
    {
        var (table, where) = Target(args);
        var column = schema.Column(table, args.String("column", 64));
        var amount = args.Long("amount", -(long)Cells.MaxNumber, (long)Cells.MaxNumber);
        var rows = RequireRows(table, where);
        var results = new JsonArray();
        foreach (var row in rows)
        {
            var value = Cells.ReadNumber(column, row.Cells[column]) + amount;
            if (value < 0)
                throw BackendException.Conflict($"'{column}' would go below zero.");
            if (Math.Abs(value) > Cells.MaxNumber)
                throw BackendException.BadRequest($"'{column}' would go out of range.");
            Write(row, Merge(row.Cells, new JsonObject { [column] = Cells.Number(value) }));
            results.Add(Cells.Number(value));
        }
        return new JsonObject { ["updated"] = rows.Count, ["values"] = results };
    }

    /// <summary>Writes the values only when every matching row still holds the expected cells; otherwise nothing is written ("409").</summary>
    public JsonObject CompareAndSet(Args args)
    {
        var (table, where) = Target(args);
        var expect = Condition(table, args.Object("expect", required: true));
        var values = Values(table, args.Object("values", required: true));
        var rows = RequireRows(table, where);
        if (!rows.All(r => Matches(r, expect)))
            throw BackendException.Conflict("The row no longer holds the expected values.");
        foreach (var row in rows)
            Write(row, Merge(row.Cells, values));
        return new JsonObject { ["updated"] = rows.Count };
    }

    private List<Row> RequireRows(string table, JsonObject where)
    {
        var rows = Matching(table, where);
        return rows.Count > 0 ? rows : throw BackendException.NotFound($"No row of '{table}' matches.");
    }
}
