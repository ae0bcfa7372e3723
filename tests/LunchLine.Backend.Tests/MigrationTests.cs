/*
 * Checks how backend services deal with the schema of a shared database when they start. One test
 * starts three cores at the same moment over one database and then uses each of them, which shows
 * that migration and seed import bear the race. The other marks a database with a schema version
 * above the latest known one and expects the core's constructor to refuse it.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tests;

public class MigrationTests
{
    private static BackendOptions Options() => new() { AppId = Harness.AppId, SignatureKey = Harness.Key, PasswordIterations = 1000, SeedFolder = Harness.SeedFolder };

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Services_started_together_over_one_database_migrate_it_once_import_the_seed_once_and_all_serve(string store)
    {
        // A race shows up only under some timings, so the start is repeated over a new group of
        // stores each round.
        for (var round = 0; round < 10; round++)
        {
            var stores = TestStores.CreateGroup(store, 3);
            var cores = new BackendCore?[stores.Count];
            var errors = new Exception?[stores.Count];
            // Holds each thread until the last has arrived, so the constructors begin as close
            // together as possible.
            using var start = new Barrier(stores.Count);
            // An exception escaping a thread would end the test process, so it is stored instead.
            // Each thread writes only its own index, and Join comes before the arrays are read.
            var threads = stores.Select((s, i) => new Thread(() =>
            {
                start.SignalAndWait();
                try
                {
                    cores[i] = new BackendCore(s, Options());
                }
                catch (Exception e)
                {
                    errors[i] = e;
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            try
            {
                // Checked first, because a failed start leaves a null in cores, which the loop
                // below does not expect.
                Assert.All(errors, e => Assert.Null(e));
                foreach (var core in cores)
                {
                    var login = core!.Invoke(Operations.GuestLogin, null, new CallContext(Harness.AppId, Harness.Key));
                    var chart = core.Invoke(Operations.ChartGet, new JsonObject { ["chartId"] = Harness.Ids.StageChartId },
                        new CallContext(Harness.AppId, Harness.Key, login.Json!["accessToken"]!.GetValue<string>()));
                    // Rows imported twice would push the count above that of the seed.
                    Assert.Equal(LunchLine.Backend.Content.SeedData.Load(Harness.SeedFolder).StageChart.Count, chart.Json!["rows"]!.AsArray().Count);
                }
                Assert.Equal(SqlStore.LatestSchemaVersion, ((SqlStore)stores[0]).SchemaVersion());
            }
            finally
            {
                foreach (var core in cores)
                    core?.Dispose();
                // Only a store whose core never came up is disposed here; for the others,
                // disposing the core has to be enough.
                foreach (var (s, i) in stores.Select((s, i) => (s, i)).Where(p => cores[p.i] is null))
                    s.Dispose();
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void A_database_migrated_by_a_newer_service_is_refused_with_a_clear_message(string store)
    {
        using var newer = (SqlStore)TestStores.Create(store);
        newer.EnsureSchema();
        // One above the latest version is the smallest step that counts as newer.
        newer.RecordSchemaVersion(SqlStore.LatestSchemaVersion + 1, "a change this build does not know");

        var refused = Assert.Throws<InvalidOperationException>(() => new BackendCore(newer, Options()));

        Assert.Contains($"newer than this service knows ({SqlStore.LatestSchemaVersion})", refused.Message, StringComparison.Ordinal);
    }
}
