using System.Data;
using System.Data.Common;

namespace LunchLine.Backend.Storage;

/// <summary>
/// The statements both engines share. Both accept "@name" parameters, RETURNING and ON CONFLICT, so
/// only the schema's id column, the row lock and error classification differ per engine.
/// </summary>
public abstract class SqlStore : IBackendStore
{
    /// <inheritdoc/>
    public abstract string Kind { get; }

    /// <summary>Type of an auto-numbered primary key column.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>Suffix that locks the selected rows to the end of the transaction ("" when the engine serialises writers anyway).</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>Opens a connection to the database.</summary>
    protected abstract DbConnection OpenConnection();

    /// <summary>True for a transient conflict after which the whole transaction may run again.</summary>
    protected abstract bool IsRetryable(DbException error);

    /// <summary>True when the statement broke a unique constraint.</summary>
    protected abstract bool IsUniqueViolation(DbException error);

    /// <inheritdoc/>
    public bool IsUniqueViolation(Exception error) => error is DbException db && IsUniqueViolation(db);

    /// <summary>Starts the transaction; a read-only one may let the engine run readers side by side.</summary>
    protected virtual DbTransaction Begin(DbConnection connection, bool readOnly) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    /// <summary>
    /// A statement that holds a database-wide lock named <paramref name="key"/> until the transaction ends, so that
    /// servers starting together over one database take turns; null when the engine admits one writer anyway.
    /// </summary>
    protected virtual string? TransactionLock(long key) => null;

    /// <summary>Lock key of schema migrations.</summary>
    internal const long MigrationLockKey = 0x4C4C_0001;

    /// <summary>Lock key of the seed content (charts, draw tables).</summary>
    internal const long ContentLockKey = 0x4C4C_0002;

    /// <summary>One numbered change of the schema; once applied, never edited: a later change is a new migration.</summary>
    private sealed record Migration(int Version, string Name, Func<SqlStore, IEnumerable<string>> Statements);

    /// <summary>Every migration in order. The first creates the original schema (with IF NOT EXISTS, so databases made before versions were recorded take it up as they are).</summary>
    private static readonly Migration[] Migrations =
    [
        new(1, "original schema", store => store.OriginalSchema()),
        new(2, "row lookup key", _ =>
        [
            // The value of the table's lookup column ("itemID" of Item), so a write by card reads that card's row
            // alone. Rows written before stay NULL until their next write and are always read as candidates.
            "ALTER TABLE player_rows ADD COLUMN lookup TEXT",
            "CREATE INDEX IF NOT EXISTS player_rows_lookup ON player_rows (owner_id, table_name, lookup)",
        ]),
        new(3, "rank read index", _ =>
        [
            // A rank rebuild reads every score of a table in account order; with the score in the index it
            // reads the index alone, not a table row per player.
            "CREATE INDEX IF NOT EXISTS rank_scores_read ON rank_scores (rank_id, account_id, score, updated_at)",
        ]),
    ];

    /// <summary>The newest schema version this code knows.</summary>
    public static int LatestSchemaVersion => Migrations[^1].Version;

    /// <summary>
    /// Brings the schema to <see cref="LatestSchemaVersion"/>: the missing migrations run in one transaction under
    /// the migration lock, so of several servers starting at once one migrates and the others wait, then find
    /// nothing left to do. A database of a newer version is refused: this code would not know its columns.
    /// </summary>
    public void EnsureSchema()
    {
        using var connection = OpenConnection();
        using var transaction = Begin(connection, readOnly: false);
        try
        {
            if (TransactionLock(MigrationLockKey) is { } lockStatement)
                Execute(connection, transaction, lockStatement);
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
            var current = Convert.ToInt32(Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"), System.Globalization.CultureInfo.InvariantCulture);
            if (current > LatestSchemaVersion)
                throw new InvalidOperationException($"The database has schema version {current}, newer than this service knows ({LatestSchemaVersion}); run a newer version of the service.");
            foreach (var migration in Migrations.Where(m => m.Version > current))
            {
                foreach (var statement in migration.Statements(this))
                    Execute(connection, transaction, statement);
                RecordVersion(connection, transaction, migration.Version, migration.Name);
            }
            transaction.Commit();
        }
        catch
        {
            SafeRollback(transaction);
            throw;
        }
    }

    /// <summary>The schema version recorded in the database (0 when none).</summary>
    public int SchemaVersion()
    {
        using var connection = OpenConnection();
        using var transaction = Begin(connection, readOnly: true);
        return Convert.ToInt32(Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Records <paramref name="version"/> as applied (the migrations do; an operator's tool may mark a hand-made change).</summary>
    internal void RecordSchemaVersion(int version, string name)
    {
        using var connection = OpenConnection();
        using var transaction = Begin(connection, readOnly: false);
        RecordVersion(connection, transaction, version, name);
        transaction.Commit();
    }

    private static void RecordVersion(DbConnection connection, DbTransaction transaction, int version, string name)
    {
        using var record = connection.CreateCommand();
        record.Transaction = transaction;
        record.CommandText = "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)";
        AddParameter(record, "@v", version);
        AddParameter(record, "@n", name);
        AddParameter(record, "@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        record.ExecuteNonQuery();
    }

    private static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private IEnumerable<string> OriginalSchema()
    {
        yield return $"""
            CREATE TABLE IF NOT EXISTS accounts (
                id {IdColumn},
                in_date TEXT NOT NULL UNIQUE,
                kind TEXT NOT NULL,
                login_id TEXT UNIQUE,
                password_hash TEXT,
                guest_key_hash TEXT UNIQUE,
                federation_provider TEXT,
                federation_subject TEXT,
                nickname TEXT,
                nickname_key TEXT UNIQUE,
                email TEXT,
                created_at BIGINT NOT NULL,
                UNIQUE (federation_provider, federation_subject))
            """;
        yield return """
            CREATE TABLE IF NOT EXISTS sessions (
                id TEXT PRIMARY KEY,
                account_id BIGINT NOT NULL,
                access_hash TEXT NOT NULL UNIQUE,
                access_expires BIGINT NOT NULL,
                refresh_hash TEXT NOT NULL UNIQUE,
                refresh_expires BIGINT NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS sessions_account ON sessions (account_id)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS player_rows (
                id {IdColumn},
                table_name TEXT NOT NULL,
                owner_id BIGINT NOT NULL,
                in_date TEXT NOT NULL UNIQUE,
                cells TEXT NOT NULL,
                version BIGINT NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS player_rows_owner ON player_rows (owner_id, table_name)";
        yield return """
            CREATE TABLE IF NOT EXISTS charts (
                chart_id TEXT NOT NULL,
                row_index INTEGER NOT NULL,
                cells TEXT NOT NULL,
                PRIMARY KEY (chart_id, row_index))
            """;
        yield return """
            CREATE TABLE IF NOT EXISTS draw_cards (
                table_id TEXT NOT NULL,
                card_index INTEGER NOT NULL,
                item_id TEXT NOT NULL,
                star TEXT NOT NULL,
                weight INTEGER NOT NULL CHECK (weight > 0),
                PRIMARY KEY (table_id, card_index))
            """;
        yield return """
            CREATE TABLE IF NOT EXISTS rank_scores (
                rank_id TEXT NOT NULL,
                account_id BIGINT NOT NULL,
                score BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (rank_id, account_id))
            """;
        yield return "CREATE INDEX IF NOT EXISTS rank_scores_account ON rank_scores (account_id)";
        yield return "CREATE INDEX IF NOT EXISTS rank_scores_updated ON rank_scores (rank_id, updated_at)";
        yield return """
            CREATE TABLE IF NOT EXISTS push_tokens (
                account_id BIGINT PRIMARY KEY,
                token TEXT NOT NULL)
            """;
        yield return $"""
            CREATE TABLE IF NOT EXISTS mail_outbox (
                id {IdColumn},
                recipient TEXT NOT NULL,
                subject TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """;
    }

    /// <inheritdoc/>
    public virtual T Run<T>(Func<IStoreSession, T> work, bool readOnly = false)
    {
        using var timing = Metrics.BackendMetrics.TimeStore(Kind, readOnly);
        _connections?.Wait();
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                using var connection = OpenConnection();
                using var transaction = Begin(connection, readOnly);
                try
                {
                    var result = work(new Session(this, connection, transaction, null));
                    transaction.Commit();
                    return result;
                }
                catch (DbException error) when (attempt < 5 && IsRetryable(error))
                {
                    SafeRollback(transaction);
                }
                catch
                {
                    SafeRollback(transaction);
                    throw;
                }
            }
        }
        finally
        {
            _connections?.Release();
        }
    }

    /// <summary>Connections this store has in use at most (null: no bound); callers beyond it wait their turn without a thread.</summary>
    private SemaphoreSlim? _connections;

    /// <summary>
    /// Bounds the connections in use at once to <paramref name="count"/>, so that a burst queues here (holding no
    /// thread, cancellable) instead of draining the driver's pool and failing with its "pool exhausted" error.
    /// </summary>
    protected void LimitConnections(int count) => _connections = new SemaphoreSlim(Math.Max(1, count), Math.Max(1, count));

    /// <summary>Opens a connection, waiting without a thread where the engine can.</summary>
    protected virtual ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation) => ValueTask.FromResult(OpenConnection());

    /// <summary>Starts the transaction, waiting without a thread where the engine can.</summary>
    protected virtual ValueTask<DbTransaction> BeginAsync(DbConnection connection, bool readOnly, CancellationToken cancellation) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation);

    /// <inheritdoc/>
    public virtual async ValueTask<T> RunAsync<T>(Func<IStoreSession, T> work, bool readOnly = false, long lockAccountId = 0, CancellationToken cancellation = default)
    {
        using var timing = Metrics.BackendMetrics.TimeStore(Kind, readOnly);
        if (_connections is not null)
            await _connections.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                await using var connection = await OpenConnectionAsync(cancellation).ConfigureAwait(false);
                // A read of committed data needs no transaction where each statement sees what was committed before it
                // anyway: that saves the engine its BEGIN and COMMIT round trips.
                var transaction = readOnly && !ReadsNeedTransaction ? null : await BeginAsync(connection, readOnly, cancellation).ConfigureAwait(false);
                try
                {
                    var locked = lockAccountId != 0 && await LockAccountAsync(connection, transaction, lockAccountId, cancellation).ConfigureAwait(false);
                    var result = work(new Session(this, connection, transaction, null, lockAccountId, locked));
                    // Not cancellable: once the work has run, the caller learns whether it was committed.
                    if (transaction is not null)
                        await transaction.CommitAsync(CancellationToken.None).ConfigureAwait(false);
                    return result;
                }
                catch (DbException error) when (attempt < 5 && IsRetryable(error))
                {
                    await SafeRollbackAsync(transaction).ConfigureAwait(false);
                }
                catch
                {
                    await SafeRollbackAsync(transaction).ConfigureAwait(false);
                    throw;
                }
                finally
                {
                    if (transaction is not null)
                        await transaction.DisposeAsync().ConfigureAwait(false);
                }
            }
        }
        finally
        {
            _connections?.Release();
        }
    }

    /// <summary>Whether a read-only call runs in a transaction; false where every statement reads committed data on its own.</summary>
    protected virtual bool ReadsNeedTransaction => true;

    /// <summary>The account's row lock, waited for without a thread; false when the account is gone.</summary>
    private async ValueTask<bool> LockAccountAsync(DbConnection connection, DbTransaction? transaction, long accountId, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = LockAccountSql;
        AddParameter(command, "@id", accountId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is not (null or DBNull);
    }

    private string LockAccountSql => $"SELECT id FROM accounts WHERE id = @id {ForUpdate}";

    private static async ValueTask SafeRollbackAsync(DbTransaction? transaction)
    {
        if (transaction is null)
            return;
        try
        {
            await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
        }
        catch (DbException)
        {
            // The connection is already gone; the engine drops the transaction with it.
        }
        catch (InvalidOperationException)
        {
            // Already completed.
        }
    }

    /// <summary>The statements of one transaction on an open connection (for engines that run their own transactions).</summary>
    protected IStoreSession CreateSession(DbConnection connection, DbTransaction transaction, Dictionary<string, DbCommand>? commands = null) =>
        new Session(this, connection, transaction, commands);

    /// <summary>Rolls the transaction back, ignoring a failure to do so (the connection may be broken already).</summary>
    protected static void SafeRollback(DbTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (DbException)
        {
            // The connection is already gone; the engine drops the transaction with it.
        }
        catch (InvalidOperationException)
        {
            // Already completed.
        }
    }

    /// <inheritdoc/>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// One transaction's statements. With <paramref name="commands"/> (a connection that lives on) each
    /// statement text keeps its command, so the engine prepares it once instead of on every call.
    /// </summary>
    private sealed class Session(SqlStore store, DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? commands,
        long lockedAccountId = 0, bool lockedAccountExists = false) : IStoreSession
    {
        private const string AccountColumns = "id, in_date, kind, login_id, password_hash, guest_key_hash, federation_provider, federation_subject, nickname, nickname_key, email, created_at";

        /// <summary>A ready command; the caller disposes it only when it is not kept (see <see cref="Release"/>).</summary>
        private DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
        {
            DbCommand? command = null;
            if (commands is not null && commands.TryGetValue(sql, out command))
                command.Parameters.Clear();
            else
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                commands?.Add(sql, command);
            }
            command.Transaction = transaction;
            foreach (var (name, value) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value ?? DBNull.Value;
                command.Parameters.Add(parameter);
            }
            return command;
        }

        private void Release(DbCommand command)
        {
            if (commands is null)
                command.Dispose();
        }

        private int Execute(string sql, params (string, object?)[] parameters)
        {
            var command = Command(sql, parameters);
            try
            {
                return command.ExecuteNonQuery();
            }
            finally
            {
                Release(command);
            }
        }

        private object? Scalar(string sql, params (string, object?)[] parameters)
        {
            var command = Command(sql, parameters);
            try
            {
                return command.ExecuteScalar();
            }
            finally
            {
                Release(command);
            }
        }

        private List<T> Query<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
        {
            var command = Command(sql, parameters);
            try
            {
                using var reader = command.ExecuteReader();
                var list = new List<T>();
                while (reader.Read())
                    list.Add(read(reader));
                return list;
            }
            finally
            {
                Release(command);
            }
        }

        private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

        private static AccountRecord ReadAccount(DbDataReader r) => new()
        {
            Id = r.GetInt64(0),
            InDate = r.GetString(1),
            Kind = r.GetString(2),
            LoginId = Text(r, 3),
            PasswordHash = Text(r, 4),
            GuestKeyHash = Text(r, 5),
            FederationProvider = Text(r, 6),
            FederationSubject = Text(r, 7),
            Nickname = Text(r, 8),
            NicknameKey = Text(r, 9),
            Email = Text(r, 10),
            CreatedAt = r.GetInt64(11),
        };

        private AccountRecord? OneAccount(string where, params (string, object?)[] parameters) =>
            Query($"SELECT {AccountColumns} FROM accounts WHERE {where}", ReadAccount, parameters).FirstOrDefault();

        // The account locked before the work ran is held already; asking again would only cost a round trip.
        public bool LockAccount(long accountId) => accountId == lockedAccountId && accountId != 0
            ? lockedAccountExists
            : Scalar(store.LockAccountSql, ("@id", accountId)) is not (null or DBNull);

        public AccountRecord? FindAccount(long id) => OneAccount("id = @id", ("@id", id));
        public AccountRecord? FindAccountByInDate(string inDate) => OneAccount("in_date = @v", ("@v", inDate));
        public AccountRecord? FindAccountByLoginId(string loginId) => OneAccount("login_id = @v", ("@v", loginId));
        public AccountRecord? FindAccountByGuestKey(string guestKeyHash) => OneAccount("guest_key_hash = @v", ("@v", guestKeyHash));
        public AccountRecord? FindAccountByFederation(string provider, string subject) =>
            OneAccount("federation_provider = @p AND federation_subject = @s", ("@p", provider), ("@s", subject));
        public AccountRecord? FindAccountByNicknameKey(string nicknameKey) => OneAccount("nickname_key = @v", ("@v", nicknameKey));

        private static (string, object?)[] AccountParameters(AccountRecord a) =>
        [
            ("@in_date", a.InDate), ("@kind", a.Kind), ("@login_id", a.LoginId), ("@password_hash", a.PasswordHash),
            ("@guest_key_hash", a.GuestKeyHash), ("@federation_provider", a.FederationProvider),
            ("@federation_subject", a.FederationSubject), ("@nickname", a.Nickname), ("@nickname_key", a.NicknameKey),
            ("@email", a.Email), ("@created_at", a.CreatedAt),
        ];

        public long InsertAccount(AccountRecord account)
        {
            var id = Scalar(
                """
                INSERT INTO accounts (in_date, kind, login_id, password_hash, guest_key_hash, federation_provider, federation_subject, nickname, nickname_key, email, created_at)
                VALUES (@in_date, @kind, @login_id, @password_hash, @guest_key_hash, @federation_provider, @federation_subject, @nickname, @nickname_key, @email, @created_at)
                RETURNING id
                """, AccountParameters(account));
            account.Id = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
            return account.Id;
        }

        public Dictionary<long, string?> FindNicknames(IReadOnlyList<long> accountIds)
        {
            if (accountIds.Count == 0)
                return [];
            // One placeholder per id: the list is built from parameters, never from the values.
            var names = accountIds.Select((_, i) => "@id" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return Query($"SELECT id, nickname FROM accounts WHERE id IN ({string.Join(", ", names)})",
                    r => (r.GetInt64(0), Text(r, 1)), [.. names.Select((n, i) => (n, (object?)accountIds[i]))])
                .ToDictionary(p => p.Item1, p => p.Item2);
        }

        public void UpdateAccount(AccountRecord account) => Execute(
            """
            UPDATE accounts SET in_date = @in_date, kind = @kind, login_id = @login_id, password_hash = @password_hash,
                guest_key_hash = @guest_key_hash, federation_provider = @federation_provider, federation_subject = @federation_subject,
                nickname = @nickname, nickname_key = @nickname_key, email = @email, created_at = @created_at
            WHERE id = @id
            """, [.. AccountParameters(account), ("@id", account.Id)]);

        public void DeleteAccount(long accountId)
        {
            Execute("DELETE FROM sessions WHERE account_id = @id", ("@id", accountId));
            Execute("DELETE FROM player_rows WHERE owner_id = @id", ("@id", accountId));
            Execute("DELETE FROM rank_scores WHERE account_id = @id", ("@id", accountId));
            Execute("DELETE FROM push_tokens WHERE account_id = @id", ("@id", accountId));
            Execute("DELETE FROM accounts WHERE id = @id", ("@id", accountId));
        }

        public int CountAccounts()
        {
            return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM accounts"), System.Globalization.CultureInfo.InvariantCulture);
        }

        public List<AccountRecord> ListAccounts(int offset, int limit) =>
            Query($"SELECT {AccountColumns} FROM accounts ORDER BY id LIMIT @limit OFFSET @offset", ReadAccount, ("@limit", limit), ("@offset", offset));

        public void InsertSession(SessionRecord s) => Execute(
            "INSERT INTO sessions (id, account_id, access_hash, access_expires, refresh_hash, refresh_expires) VALUES (@id, @a, @ah, @ae, @rh, @re)",
            ("@id", s.Id), ("@a", s.AccountId), ("@ah", s.AccessHash), ("@ae", s.AccessExpires), ("@rh", s.RefreshHash), ("@re", s.RefreshExpires));

        private static SessionRecord ReadSession(DbDataReader r) =>
            new(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5));

        public SessionRecord? FindSessionByAccess(string accessHash) => Query(
            "SELECT id, account_id, access_hash, access_expires, refresh_hash, refresh_expires FROM sessions WHERE access_hash = @h",
            ReadSession, ("@h", accessHash)).FirstOrDefault();

        public SessionRecord? FindSessionByRefresh(string refreshHash) => Query(
            "SELECT id, account_id, access_hash, access_expires, refresh_hash, refresh_expires FROM sessions WHERE refresh_hash = @h",
            ReadSession, ("@h", refreshHash)).FirstOrDefault();

        public bool DeleteSession(string sessionId) => Execute("DELETE FROM sessions WHERE id = @id", ("@id", sessionId)) == 1;

        public bool SessionExists(string sessionId) => Scalar("SELECT 1 FROM sessions WHERE id = @id", ("@id", sessionId)) is not null;

        public List<string> DeleteSessionsOfAccount(long accountId, string keepSessionId) => Query(
            "DELETE FROM sessions WHERE account_id = @a AND id <> @keep RETURNING id", r => r.GetString(0), ("@a", accountId), ("@keep", keepSessionId));

        private static RowRecord ReadRow(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5));

        public List<RowRecord> SelectRows(string table, long ownerId, string? lookup = null) => lookup is null
            ? Query("SELECT id, table_name, owner_id, in_date, cells, version FROM player_rows WHERE owner_id = @o AND table_name = @t ORDER BY id",
                ReadRow, ("@o", ownerId), ("@t", table))
            : Query("SELECT id, table_name, owner_id, in_date, cells, version FROM player_rows WHERE owner_id = @o AND table_name = @t AND (lookup = @l OR lookup IS NULL) ORDER BY id",
                ReadRow, ("@o", ownerId), ("@t", table), ("@l", lookup));

        public int CountRows(string table, long ownerId) => Convert.ToInt32(
            Scalar("SELECT COUNT(*) FROM player_rows WHERE owner_id = @o AND table_name = @t", ("@o", ownerId), ("@t", table)), System.Globalization.CultureInfo.InvariantCulture);

        public long InsertRow(string table, long ownerId, string inDate, string cells, string? lookup = null)
        {
            return Convert.ToInt64(Scalar(
                "INSERT INTO player_rows (table_name, owner_id, in_date, cells, version, lookup) VALUES (@t, @o, @d, @c, 1, @l) RETURNING id",
                ("@t", table), ("@o", ownerId), ("@d", inDate), ("@c", cells), ("@l", lookup)), System.Globalization.CultureInfo.InvariantCulture);
        }

        public bool UpdateRow(long rowId, long ownerId, long expectedVersion, string cells, string? lookup = null) => Execute(
            "UPDATE player_rows SET cells = @c, version = version + 1, lookup = @l WHERE id = @id AND owner_id = @o AND version = @v",
            ("@c", cells), ("@id", rowId), ("@o", ownerId), ("@v", expectedVersion), ("@l", lookup)) == 1;

        public void LockContent()
        {
            if (store.TransactionLock(ContentLockKey) is { } statement)
                Execute(statement);
        }

        public void ReplaceChart(string chartId, IReadOnlyList<string> rowCells)
        {
            Execute("DELETE FROM charts WHERE chart_id = @id", ("@id", chartId));
            for (var i = 0; i < rowCells.Count; i++)
                Execute("INSERT INTO charts (chart_id, row_index, cells) VALUES (@id, @i, @c)", ("@id", chartId), ("@i", i), ("@c", rowCells[i]));
        }

        public Dictionary<string, List<string>> LoadCharts()
        {
            var charts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var (id, cells) in Query("SELECT chart_id, cells FROM charts ORDER BY chart_id, row_index", r => (r.GetString(0), r.GetString(1))))
            {
                if (!charts.TryGetValue(id, out var rows))
                    charts[id] = rows = [];
                rows.Add(cells);
            }
            return charts;
        }

        public void ReplaceDrawTable(string tableId, IReadOnlyList<DrawCardRecord> cards)
        {
            Execute("DELETE FROM draw_cards WHERE table_id = @id", ("@id", tableId));
            for (var i = 0; i < cards.Count; i++)
            {
                Execute("INSERT INTO draw_cards (table_id, card_index, item_id, star, weight) VALUES (@id, @i, @item, @star, @w)",
                    ("@id", tableId), ("@i", i), ("@item", cards[i].ItemId), ("@star", cards[i].Star), ("@w", cards[i].Weight));
            }
        }

        public Dictionary<string, List<DrawCardRecord>> LoadDrawTables()
        {
            var tables = new Dictionary<string, List<DrawCardRecord>>(StringComparer.Ordinal);
            var rows = Query("SELECT table_id, item_id, star, weight FROM draw_cards ORDER BY table_id, card_index",
                r => (r.GetString(0), new DrawCardRecord(r.GetString(1), r.GetString(2), r.GetInt32(3))));
            foreach (var (id, card) in rows)
            {
                if (!tables.TryGetValue(id, out var cards))
                    tables[id] = cards = [];
                cards.Add(card);
            }
            return tables;
        }

        public void UpsertRank(string rankId, long accountId, long score, long updatedAt) => Execute(
            """
            INSERT INTO rank_scores (rank_id, account_id, score, updated_at) VALUES (@r, @a, @s, @u)
            ON CONFLICT (rank_id, account_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            """, ("@r", rankId), ("@a", accountId), ("@s", score), ("@u", updatedAt));

        public List<RankEntryRecord> ReadRanks(string rankId, long afterAccountId, int limit, long throughAccountId = long.MaxValue) => Query(
            "SELECT account_id, score, updated_at FROM rank_scores WHERE rank_id = @r AND account_id > @after AND account_id <= @through ORDER BY account_id LIMIT @limit",
            r => new RankEntryRecord(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)),
            ("@r", rankId), ("@after", afterAccountId), ("@through", throughAccountId), ("@limit", limit));

        public (long Lowest, long Highest)? RankAccountRange(string rankId) => Query(
            // One aggregate per query, so that each is a single step down the index rather than a scan of the table's scores.
            "SELECT (SELECT MIN(account_id) FROM rank_scores WHERE rank_id = @r), (SELECT MAX(account_id) FROM rank_scores WHERE rank_id = @r)",
            r => r.IsDBNull(0) ? ((long, long)?)null : (r.GetInt64(0), r.GetInt64(1)), ("@r", rankId))[0];

        public List<RankEntryRecord> ReadRanksSince(string rankId, long updatedSince, int limit) => Query(
            "SELECT account_id, score, updated_at FROM rank_scores WHERE rank_id = @r AND updated_at >= @since ORDER BY updated_at LIMIT @limit",
            r => new RankEntryRecord(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("@r", rankId), ("@since", updatedSince), ("@limit", limit));

        public void PutPushToken(long accountId, string token) => Execute(
            "INSERT INTO push_tokens (account_id, token) VALUES (@a, @t) ON CONFLICT (account_id) DO UPDATE SET token = excluded.token",
            ("@a", accountId), ("@t", token));

        public bool DeletePushToken(long accountId) => Execute("DELETE FROM push_tokens WHERE account_id = @a", ("@a", accountId)) > 0;

        public string? FindPushToken(long accountId) =>
            Query("SELECT token FROM push_tokens WHERE account_id = @a", r => r.GetString(0), ("@a", accountId)).FirstOrDefault();

        public void InsertOutbox(string to, string subject, string body, long createdAt) => Execute(
            "INSERT INTO mail_outbox (recipient, subject, body, created_at) VALUES (@to, @s, @b, @c)",
            ("@to", to), ("@s", subject), ("@b", body), ("@c", createdAt));

        public List<OutboxRecord> ListOutbox(int limit) => Query(
            "SELECT id, recipient, subject, body, created_at FROM mail_outbox ORDER BY id DESC LIMIT @limit",
            r => new OutboxRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4)), ("@limit", limit));

        public void ResetPlayers()
        {
            foreach (var table in new[] { "sessions", "player_rows", "rank_scores", "push_tokens", "mail_outbox", "accounts" })
                Execute($"DELETE FROM {table}");
        }
    }
}
