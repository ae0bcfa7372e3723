/*
 * Drives the rank service, the store's read path and the content catalog directly, without a
 * Harness or a core to set them up. Each test therefore opens its own store and calls EnsureSchema
 * before any other work on it. Whatever the part under test needs is then written through store
 * sessions or a seed import, and the part is asked for its answer.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Content;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Backend.Tests;

/// <summary>The parts the core dispatches to, each over a real store without the core.</summary>
public class CorePartsTests
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task The_rank_service_builds_from_the_store_in_batches_and_takes_in_scores_written_later(string store)
    {
        using var s = TestStores.Create(store);
        s.EnsureSchema();
        s.Run(session =>
        {
            // The scores are id % 997, so they run from 0 to 996 with many ties, and player 7
            // starts at 7. The 5,000 written later beats them all, which is why rank 1 proves that
            // the refresh took it in.
            for (var id = 1; id <= 10_050; id++)
                session.UpsertRank("r", id, id % 997, 1_000);
            return 0;
        });
        // No refresh interval is given; the test calls Refresh itself once the later score is
        // committed.
        using var ranks = new RankService(s, [new RankTableOptions { Id = "r" }], TimeProvider.System, refreshEvery: null, NullLogger.Instance, new MemoryRankStore());
        var table = ranks.Table("r");
        // Asks for more than exist, so the count shows that all 10,050 were loaded and not just a
        // first batch.
        Assert.Equal(10_050, (await ranks.TopAsync(table, 20_000)).Count);

        s.Run(session =>
        {
            session.UpsertRank("r", 7, 5_000, 2_000);
            return 0;
        });
        ranks.Refresh();

        Assert.Equal(1, (await ranks.FindAsync(table, 7))!.Value.Rank);
        Assert.Equal("404", Assert.Throws<BackendException>(() => ranks.Table("missing")).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public void Reads_see_every_write_committed_before_them_and_a_failed_read_leaves_reading_sound(string store)
    {
        // Two stores over the same data: the schema is made through the first only, yet the second
        // writes rows that the first must count.
        var group = TestStores.CreateGroup(store, 2);
        try
        {
            var (reader, other) = (group[0], group[1]);
            reader.EnsureSchema();
            int Count(IBackendStore s) => s.Run(session => session.CountRows("Item", 1), readOnly: true);
            // Readers run side by side so the store keeps several; each must see the writes made after its last read.
            Parallel.For(0, 16, _ => Assert.Equal(0, Count(reader)));
            for (var i = 1; i <= 6; i++)
            {
                // Odd rounds write through the other store and even rounds through the reader
                // itself, so reads must notice foreign commits as well as their own store's.
                var writer = i % 2 == 0 ? reader : other;
                writer.Run(session => session.InsertRow("Item", 1, "row-" + i, "{}"));
                Assert.All(Enumerable.Range(0, 16).AsParallel().Select(_ => Count(reader)), n => Assert.Equal(i, n));
            }

            // Throws after a statement has already run, so the read is abandoned midway. The
            // caller must get the same exception type, and the next count must still be 6.
            Assert.Throws<InvalidOperationException>(() => reader.Run<int>(session =>
            {
                session.CountRows("Item", 1);
                throw new InvalidOperationException("refused halfway");
            }, readOnly: true));
            Assert.Equal(6, Count(reader));
        }
        finally
        {
            foreach (var s in group)
                s.Dispose();
        }
    }

    [Fact]
    public void The_content_catalog_answers_a_copy_of_a_chart_so_no_caller_changes_the_next_ones()
    {
        using var s = TestStores.Create("sqlite");
        s.EnsureSchema();
        SeedData.Load(Harness.SeedFolder).Import(s);
        var catalog = new ContentCatalog();
        catalog.Load(s);

        var first = catalog.Chart(Harness.Ids.StageChartId)!;
        // Changes the answer in place; if the catalog handed out its own nodes, the second Chart
        // call would return the changed cell.
        first[0]!.AsObject()["bonusTimes"] = new JsonObject { ["S"] = "tampered" };

        Assert.NotEqual("tampered", catalog.Chart(Harness.Ids.StageChartId)![0]!["bonusTimes"]!["S"]!.GetValue<string>());
        Assert.NotNull(catalog.DrawTable(Harness.Ids.CoinDrawTableId));
        Assert.Null(catalog.Chart("no-such-chart"));
    }
}
