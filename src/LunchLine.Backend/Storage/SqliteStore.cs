using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace LunchLine.Backend.Storage;

/// <summary>
/// SQLite file store: WAL journal with synchronous=FULL, so an acknowledged commit is on disk before
/// the answer leaves (NORMAL could lose the last commits on power loss). Writers take the database
/// lock at BEGIN (IMMEDIATE), which serialises them; readers run beside them in WAL mode.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;

    public SqliteStore(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL";
        command.ExecuteNonQuery();
    }

    public override string Kind => "sqlite";

    protected override string IdColumn => "INTEGER PRIMARY KEY";

    protected override string ForUpdate => "";

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=FULL";
        command.ExecuteNonQuery();
        return connection;
    }

    protected override DbTransaction Begin(DbConnection connection, bool readOnly) =>
        ((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: readOnly);

    protected override bool IsRetryable(DbException error) =>
        error is SqliteException { SqliteErrorCode: 5 or 6 };

    protected override bool IsUniqueViolation(DbException error) =>
        error is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}
