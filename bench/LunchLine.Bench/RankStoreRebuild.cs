/*
 * Times the rebuild of a million-row rank table against real stores, first SQLite in a temporary
 * folder, then optionally PostgreSQL in a throwaway schema. Run creates the schema, loads the rows
 * with plain SQL and hands the store to Measure, then removes what it made even when a step fails.
 * Measure times three things per round: the service's read into a store that only counts, a simple
 * sequential read, and a full rebuild while a second thread asks for ranks.
 */
using System.Diagnostics;
using LunchLine.Backend;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace LunchLine.Bench;

/// <summary>
/// "rank-rebuild-store": the whole rebuild of a rank table of one million players as a server does it, the store
/// read included: SQLite (a temporary file) and, given a PostgreSQL connection string, PostgreSQL. Prints the read
/// alone, the whole rebuild, and the rank calls ("my rank" + "top 10") answered on another thread meanwhile.
/// </summary>
internal static class RankStoreRebuild
{
    private const int Players = 1_000_000;
    /// <summary>
    /// Written into the inserted rows and used as the RankTableOptions id; the two must agree or
    /// the reads find no rows.
    /// </summary>
    private const string Table = "bench-rank";

    public static void Run(string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("lunchline-rank-").FullName;
        try
        {
            using (var sqlite = new SqliteStore(Path.Combine(folder, "ranks.db")))
            {
                // The tables must exist before Fill, which inserts through its own connection to
                // the same file.
                sqlite.EnsureSchema();
                Fill(Path.Combine(folder, "ranks.db"));
                Measure("sqlite", sqlite);
            }
            if (postgres is not null)
            {
                // Twelve hex digits after a lower-case prefix make a name that needs no quoting in
                // SQL and is unlikely to clash with an existing schema.
                var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
                // With this search path, unqualified names such as rank_scores resolve inside the
                // new schema, not among the database's other tables.
                var connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
                Execute(postgres, $"CREATE SCHEMA {schema}");
                try
                {
                    // Declared inside the try so that the store is disposed before the finally
                    // block drops its schema.
                    using var pg = new PostgresStore(connection);
                    pg.EnsureSchema();
                    // The cast is needed because 1,000,000 * 7919 does not fit a 32-bit integer.
                    // Player 1 gets 2919 and player 2 gets 838; as 7919 and 5000 share no factor,
                    // each score from 0 to 4999 occurs exactly 200 times.
                    Execute(connection, $"INSERT INTO rank_scores (rank_id, account_id, score, updated_at) SELECT '{Table}', g, (g::bigint * 7919) % 5000, g FROM generate_series(1, {Players}) g");
                    // As autovacuum leaves a table that has settled.
                    Execute(connection, "VACUUM ANALYZE rank_scores");
                    Measure("postgres", pg);
                }
                finally
                {
                    Execute(postgres, $"DROP SCHEMA {schema} CASCADE");
                }
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after disposal, which would make
            // deleting the folder fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The recursive query counts from 1 to Players and gives the same scores as the PostgreSQL
        // insert; ANALYZE then gathers statistics for the query planner.
        command.CommandText = $"""
            WITH RECURSIVE n(g) AS (SELECT 1 UNION ALL SELECT g + 1 FROM n WHERE g < {Players})
            INSERT INTO rank_scores (rank_id, account_id, score, updated_at) SELECT '{Table}', g, (g * 7919) % 5000, g FROM n;
            ANALYZE;
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs one statement on a connection of its own, outside any explicit transaction, which
    /// VACUUM requires. The timeout is ten minutes because the million-row insert may outlast the
    /// default.
    /// </summary>
    private static void Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 600 };
        command.ExecuteNonQuery();
    }

    /// <summary>A rank store that only counts what a fill hands it: the rebuild's read alone, as the service does it.</summary>
    private sealed class CountingRankStore : IRankStore
    {
        public long Filled;
        public string Kind => "counting";
        public bool Shared => false;
        public ValueTask ProbeAsync() => ValueTask.CompletedTask;
        public ValueTask<bool> NeedsFillAsync(string table) => new(false);
        /// <summary>
        /// Summing walks the sequence to its end, which pulls every batch from the reader while
        /// keeping none. The count is assigned, not added, so it describes the latest fill only.
        /// </summary>
        public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries) => Filled = entries.Sum(b => (long)b.Count);
        public ValueTask SetAsync(string table, long accountId, long score, long updatedAt) => ValueTask.CompletedTask;
        public ValueTask RemoveAsync(string table, long accountId) => ValueTask.CompletedTask;
        public ValueTask<RankedEntry?> FindAsync(string table, long accountId) => new((RankedEntry?)null);
        public ValueTask<IReadOnlyList<RankedEntry>> TopAsync(string table, int limit) => new([]);
        public ValueTask<long> CountAsync(string table) => new(0L);
        public void Dispose() { }
    }

    private static void Measure(string kind, IBackendStore store)
    {
        var table = new RankTableOptions { Id = Table };
        using var ranks = new RankService(store, [table], TimeProvider.System, null, NullLogger.Instance, new MemoryRankStore());
        var counting = new CountingRankStore();
        using var readOnly = new RankService(store, [table], TimeProvider.System, null, NullLogger.Instance, counting);
        for (var round = 0; round < 3; round++)
        {
            var rangesRead = Stopwatch.StartNew();
            readOnly.Rebuild();
            rangesRead.Stop();

            var read = Stopwatch.StartNew();
            var rows = 0;
            var after = 0L;
            // Pages by key: each read starts after the last account id of the batch before, and
            // the first empty batch ends the loop. Starting at 0 misses nobody, since ids begin at
            // 1.
            for (List<RankEntryRecord> batch; (batch = store.Run(s => s.ReadRanks(Table, after, RankService.BatchSize), readOnly: true)).Count > 0; after = batch[^1].AccountId)
                rows += batch.Count;
            read.Stop();

            var latencies = new List<double>();
            var rebuilding = true;
            var asker = new Thread(() =>
            {
                var probe = new Random(round);
                // Pairs with the volatile write after the rebuild; the join that follows it hands
                // the latency list back to this thread.
                while (Volatile.Read(ref rebuilding))
                {
                    var start = Stopwatch.GetTimestamp();
                    // Answered at once by the in-process store.
                    _ = ranks.FindAsync(table, probe.Next(1, Players + 1)).Result;
                    _ = ranks.TopAsync(table, 10).Result;
                    latencies.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
            });
            asker.Start();
            var rebuild = Stopwatch.StartNew();
            ranks.Rebuild();
            rebuild.Stop();
            Volatile.Write(ref rebuilding, false);
            asker.Join();
            // The percentiles are read by position in sorted order: with 1,000 samples, p50 is
            // index 500, p99 index 990 and the maximum index 999.
            latencies.Sort();
            Console.WriteLine($"{kind}: read of {rows} rows one batch after another {read.Elapsed.TotalMilliseconds:F0} ms, " +
                $"as the rebuild reads ({counting.Filled} rows) {rangesRead.Elapsed.TotalMilliseconds:F0} ms; whole rebuild {rebuild.Elapsed.TotalMilliseconds:F0} ms; " +
                $"during it {latencies.Count} rank calls (my rank + top 10), p50 {latencies[latencies.Count / 2]:F1} us, " +
                $"p99 {latencies[(int)(latencies.Count * 0.99)]:F1} us, max {latencies[^1]:F0} us");
        }
    }
}
