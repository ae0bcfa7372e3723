using LunchLine.Backend.Storage;
using Npgsql;

namespace LunchLine.Backend.Tests;

/// <summary>
/// The stores every behaviour test runs on. SQLite always; PostgreSQL when LUNCHLINE_TEST_PG names a
/// server: one throwaway database per test run, one schema per test, dropped when the run ends.
/// </summary>
public static class TestStores
{
    public const string PostgresVariable = "LUNCHLINE_TEST_PG";

    public static readonly TheoryData<string> Kinds = new() { "sqlite", "postgres" };

    private static readonly Lazy<string?> RunDatabase = new(CreateRunDatabase);

    // Tests that fill a store's pool on purpose run beside others: a small pool each keeps a developer's
    // PostgreSQL, with its default of 100 connections, from refusing the tests next to them.
    private const int PoolSize = 20;

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A new empty store of the kind; skips the test when PostgreSQL is not configured.</summary>
    public static IBackendStore Create(string kind)
    {
        if (kind == "sqlite")
            return new SqliteStore(Path.Combine(Path.GetTempPath(), "lunchline-test-" + Guid.NewGuid().ToString("N") + ".db"));
        Skip.If(PostgresServer is null, $"PostgreSQL tests need {PostgresVariable} (for example \"Host=127.0.0.1;Port=55432;Username=postgres\").");
        var schema = "t" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(RunDatabase.Value))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        return new PostgresStore(new NpgsqlConnectionStringBuilder(RunDatabase.Value) { SearchPath = schema, MaxPoolSize = PoolSize }.ConnectionString);
    }

    /// <summary>Several stores over one new database, as several servers over one PostgreSQL (or processes over one file).</summary>
    public static List<IBackendStore> CreateGroup(string kind, int count)
    {
        if (kind == "sqlite")
        {
            var path = Path.Combine(Path.GetTempPath(), "lunchline-test-" + Guid.NewGuid().ToString("N") + ".db");
            return [.. Enumerable.Range(0, count).Select(_ => (IBackendStore)new SqliteStore(path))];
        }
        Skip.If(PostgresServer is null, $"PostgreSQL tests need {PostgresVariable} (for example \"Host=127.0.0.1;Port=55432;Username=postgres\").");
        var schema = "t" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(RunDatabase.Value))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        var connectionString = new NpgsqlConnectionStringBuilder(RunDatabase.Value) { SearchPath = schema, MaxPoolSize = PoolSize }.ConnectionString;
        return [.. Enumerable.Range(0, count).Select(_ => (IBackendStore)new PostgresStore(connectionString))];
    }

    private static string? CreateRunDatabase()
    {
        if (PostgresServer is not { } server)
            return null;
        var name = "lunchline_test_" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DropDatabase(server, name);
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    private static void DropDatabase(string server, string name)
    {
        try
        {
            NpgsqlConnection.ClearAllPools();
            using var connection = new NpgsqlConnection(server);
            connection.Open();
            using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            command.ExecuteNonQuery();
        }
        catch (NpgsqlException)
        {
            // The cluster is thrown away with the CI run anyway.
        }
    }
}
