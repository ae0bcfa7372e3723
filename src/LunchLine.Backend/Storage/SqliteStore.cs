using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace LunchLine.Backend.Storage;

/// <summary>
/// SQLite file store in WAL mode. With <see cref="SqliteSync.Full"/> (the default) every commit is
/// flushed to disk before the answer leaves, surviving a killed process and a power loss. With
/// <see cref="SqliteSync.Normal"/> a commit survives a killed process (the log is already in the
/// operating system's hands) but the last commits may be lost if the machine itself goes down.
/// SQLite admits one writer at a time, so all writes go to one writer thread, which commits the
/// writes that queued up meanwhile together (group commit): each write runs inside its own savepoint,
/// so a refused write is undone alone, and every caller gets its answer only after the shared commit
/// is on disk. A caller waits for that commit without a thread: the writer completes its task. Readers
/// run beside the writer on their own connections, on the caller's thread (a read is in-process and short).
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly string _pragmaSync;
    private readonly BlockingCollection<Write> _writes = [];
    private readonly Thread _writer;

    /// <summary>Writes committed together at most; bounds the time the first of a batch waits.</summary>
    private const int MaxBatch = 256;

    private sealed class Write(Func<IStoreSession, object?> work)
    {
        public readonly Func<IStoreSession, object?> Work = work;
        // Continuations run on the pool, never on the writer thread, which has the next batch to commit.
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;
        public CancellationTokenRegistration Cancellation;

        private int _state;
        private const int Queued = 0, Taken = 1, Abandoned = 2;

        /// <summary>The writer takes the write; false when its caller gave up first (its work then never runs).</summary>
        public bool Take() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

        /// <summary>The caller gives up; only a write the writer has not taken yet can be abandoned.</summary>
        public void Abandon(CancellationToken token)
        {
            if (Interlocked.CompareExchange(ref _state, Abandoned, Queued) == Queued)
                Done.TrySetCanceled(token);
        }

        public void Finish()
        {
            Cancellation.Dispose();
            if (Error is not null)
                Done.TrySetException(Error);
            else
                Done.TrySetResult(Result);
        }
    }

    /// <summary>For tests: runs on the writer thread just before each group commit; what it throws fails the commit.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>A store in the SQLite file at <paramref name="path"/> (made when missing), committing with <paramref name="sync"/>.</summary>
    public SqliteStore(string path, SqliteSync sync = SqliteSync.Full)
    {
        FilePath = path;
        _pragmaSync = sync == SqliteSync.Normal ? "PRAGMA synchronous=NORMAL" : "PRAGMA synchronous=FULL";
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its own connections (the writer's, the idle readers'), and one it lets go of is closed.
            // The driver's pool would add nothing but a race: a connection it hands out is marked in use a moment
            // before it knows its new owner, and an open that finds the pool empty meanwhile takes it back as
            // abandoned, so two readers of a burst got one SQLite connection (the second's BEGIN: "SQL logic error").
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL";
        command.ExecuteNonQuery();
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "SQLite writer" };
        _writer.Start();
    }

    /// <inheritdoc/>
    public override string Kind => "sqlite";

    /// <summary>The database file (beside it SQLite keeps "-wal" and "-shm").</summary>
    public string FilePath { get; }

    /// <summary>Deletes a database file and its companions (for throwaway databases).</summary>
    public static void DeleteFiles(string path)
    {
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            File.Delete(file);
    }

    /// <inheritdoc/>
    public override T Run<T>(Func<IStoreSession, T> work, bool readOnly = false)
    {
        if (readOnly)
            return Read(work);
        // Start-up and operator tools only; the service's calls take the asynchronous way.
        return (T)Enqueue(s => work(s), CancellationToken.None).GetAwaiter().GetResult()!;
    }

    /// <inheritdoc/>
    public override ValueTask<T> RunAsync<T>(Func<IStoreSession, T> work, bool readOnly = false, long lockAccountId = 0, CancellationToken cancellation = default)
    {
        // The single writer runs one write at a time, so the account needs no lock of its own here.
        if (!readOnly)
            return Written<T>(Enqueue(s => work(s), cancellation), Metrics.BackendMetrics.TimeStore(Kind, readOnly: false));
        try
        {
            cancellation.ThrowIfCancellationRequested();
            return ValueTask.FromResult(Read(work));
        }
        catch (Exception e)
        {
            return ValueTask.FromException<T>(e);
        }
    }

    private static async ValueTask<T> Written<T>(Task<object?> write, Metrics.StoreTiming timing)
    {
        using (timing)
            return (T)(await write.ConfigureAwait(false))!;
    }

    private Task<object?> Enqueue(Func<IStoreSession, object?> work, CancellationToken cancellation)
    {
        var write = new Write(work);
        if (cancellation.CanBeCanceled)
            write.Cancellation = cancellation.UnsafeRegister(static (w, token) => ((Write)w!).Abandon(token), write);
        try
        {
            _writes.Add(write, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            write.Cancellation.Dispose();
            throw new ObjectDisposedException(nameof(SqliteStore), "The store is closed.");
        }
        return write.Done.Task;
    }

    /// <summary>A reader's connection with the commands it has prepared; kept between reads, so a read neither opens nor prepares.</summary>
    private sealed class Reader(DbConnection connection) : IDisposable
    {
        public readonly DbConnection Connection = connection;
        public readonly Dictionary<string, DbCommand> Commands = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var command in Commands.Values)
                command.Dispose();
            Connection.Dispose();
        }
    }

    private readonly ConcurrentBag<Reader> _readers = [];
    private volatile bool _disposed;

    /// <summary>Idle readers kept at most; a burst beyond it opens connections that are closed after their read.</summary>
    private const int MaxIdleReaders = 64;

    private void DisposeIdleReaders()
    {
        while (_readers.TryTake(out var reader))
            reader.Dispose();
    }

    // Only a reader whose read went through goes back: after any failure its connection is closed, as a fresh one costs little.
    private T Read<T>(Func<IStoreSession, T> work)
    {
        using var timing = Metrics.BackendMetrics.TimeStore(Kind, readOnly: true);
        for (var attempt = 1; ; attempt++)
        {
            var reader = _readers.TryTake(out var idle) ? idle : new Reader(OpenConnection());
            var keep = false;
            try
            {
                using var transaction = Begin(reader.Connection, readOnly: true);
                try
                {
                    var result = work(CreateSession(reader.Connection, transaction, reader.Commands));
                    transaction.Commit();
                    keep = true;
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
            finally
            {
                if (keep && !_disposed && _readers.Count < MaxIdleReaders)
                {
                    _readers.Add(reader);
                    // A store closed meanwhile has already emptied the bag once.
                    if (_disposed)
                        DisposeIdleReaders();
                }
                else
                    reader.Dispose();
            }
        }
    }

    // The writer's connection and its prepared commands live as long as the writer; a failure drops both.
    private DbConnection? _writerConnection;
    private readonly Dictionary<string, DbCommand> _writerCommands = new(StringComparer.Ordinal);

    private void DropWriterConnection()
    {
        foreach (var command in _writerCommands.Values)
            command.Dispose();
        _writerCommands.Clear();
        _writerConnection?.Dispose();
        _writerConnection = null;
    }

    private void WriteLoop()
    {
        var batch = new List<Write>(MaxBatch);
        foreach (var first in _writes.GetConsumingEnumerable())
        {
            batch.Clear();
            if (first.Take())
                batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var more))
            {
                if (more.Take())
                    batch.Add(more);
            }
            if (batch.Count == 0)
                continue;
            CommitTogether(batch);
            foreach (var write in batch)
                write.Finish();
        }
        DropWriterConnection();
    }

    private void CommitTogether(List<Write> batch)
    {
        try
        {
            if (_writerConnection is null)
            {
                _writerConnection = OpenConnection();
                Execute(_writerConnection, null, _pragmaSync);
            }
            var connection = _writerConnection;
            using var transaction = Begin(connection, readOnly: false);
            var session = CreateSession(connection, transaction, _writerCommands);
            foreach (var write in batch)
            {
                Execute(connection, transaction, "SAVEPOINT one_write");
                try
                {
                    write.Result = write.Work(session);
                    Execute(connection, transaction, "RELEASE one_write");
                }
                catch (Exception e)
                {
                    write.Error = e;
                    Execute(connection, transaction, "ROLLBACK TO one_write");
                    Execute(connection, transaction, "RELEASE one_write");
                }
            }
            BeforeCommit?.Invoke();
            transaction.Commit();
        }
        catch (Exception e)
        {
            // Nothing of the batch is committed, so no write of it may report success.
            foreach (var write in batch)
            {
                write.Error ??= e;
                write.Result = null;
            }
            DropWriterConnection();
        }
    }

    private static void Execute(DbConnection connection, DbTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <inheritdoc/>
    protected override string IdColumn => "INTEGER PRIMARY KEY";

    /// <inheritdoc/>
    protected override string ForUpdate => "";

    /// <inheritdoc/>
    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <inheritdoc/>
    protected override DbTransaction Begin(DbConnection connection, bool readOnly) =>
        ((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: readOnly);

    /// <inheritdoc/>
    protected override bool IsRetryable(DbException error) =>
        error is SqliteException { SqliteErrorCode: 5 or 6 };

    /// <inheritdoc/>
    protected override bool IsUniqueViolation(DbException error) =>
        error is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    /// <inheritdoc/>
    public override void Dispose()
    {
        _writes.CompleteAdding();
        _writer.Join();
        _disposed = true;
        DisposeIdleReaders();
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}

/// <summary>How hard SQLite pushes each commit to disk.</summary>
public enum SqliteSync
{
    /// <summary>Every commit is on disk before it answers: nothing acknowledged is lost, even on a power cut.</summary>
    Full,
    /// <summary>Commits reach the disk a little later: faster, and a power cut may lose the last ones (a crash does not).</summary>
    Normal,
}
