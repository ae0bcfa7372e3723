namespace LunchLine.Backend.Tables;

/// <summary>The allow-list of player tables and their columns. Names never reach SQL; they only pick cells inside a row.</summary>
internal sealed class TableSchema
{
    public const string RowKey = "inDate";
    public const string OwnerKey = "owner_inDate";

    private readonly Dictionary<string, (TableOptions Options, HashSet<string> Columns)> _tables = new(StringComparer.Ordinal);

    public TableSchema(IEnumerable<TableOptions> tables)
    {
        foreach (var table in tables)
        {
            if (!Cells.IdentifierPattern().IsMatch(table.Name))
                throw new ArgumentException($"Table name '{table.Name}' is not an identifier.");
            foreach (var column in table.Columns.Where(c => !Cells.IdentifierPattern().IsMatch(c)))
                throw new ArgumentException($"Column name '{column}' of '{table.Name}' is not an identifier.");
            _tables[table.Name] = (table, new HashSet<string>(table.Columns, StringComparer.Ordinal));
        }
    }

    public TableOptions Table(string name) =>
        _tables.TryGetValue(name, out var t) ? t.Options : throw BackendException.BadRequest($"Unknown table '{Short(name)}'.");

    /// <summary>Refuses a column the table does not list (the row keys are not writable columns).</summary>
    public string Column(string table, string column)
    {
        Table(table);
        return _tables[table].Columns.Contains(column) ? column : throw BackendException.BadRequest($"Unknown column '{Short(column)}' of table '{table}'.");
    }

    private static string Short(string s) => s.Length <= 64 ? s : s[..64] + "…";
}
