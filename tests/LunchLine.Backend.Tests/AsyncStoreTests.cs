using LunchLine.Backend.Storage;
using Npgsql;

namespace LunchLine.Backend.Tests;

/// <summary>
/// The store's asynchronous entry: a caller waiting for the database (the SQLite writer's group commit, a
/// PostgreSQL row lock or connection) holds no thread, a caller that gives up before its work ran leaves nothing
/// behind, and a commit that fails is reported to every caller whose write it carried.
/// </summary>
public sealed class AsyncStoreTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A store whose writes cannot finish until <see cref="IDisposable.Dispose"/>: SQLite's writer is kept busy by a
    /// write that waits; on PostgreSQL another client holds the account's row lock.
    /// </summary>
    private sealed class Held : IDisposable
    {
        public required IBackendStore Store { get; init; }
        public required long AccountId { get; init; }
        public required Action Release { get; init; }
        public Task? Holder { get; init; }

        public void Dispose() => Release();

        public static async Task<Held> Open(string kind)
        {
            var store = TestStores.Create(kind);
            store.EnsureSchema();
            var account = new AccountRecord { Kind = "guest", InDate = "held-" + Guid.NewGuid().ToString("N"), CreatedAt = 1 };
            store.Run(s => s.InsertAccount(account));
            return await On(store, account.Id);
        }

        /// <summary>Holds the writes of <paramref name="store"/> (SQLite) or the row lock of <paramref name="accountId"/> (PostgreSQL).</summary>
        public static async Task<Held> On(IBackendStore store, long accountId)
        {
            var account = new AccountRecord { Id = accountId };
            if (store is SqliteStore)
            {
                var gate = new ManualResetEventSlim();
                var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var holder = store.RunAsync(s =>
                {
                    entered.SetResult();
                    gate.Wait(Patience);
                    return 0;
                }).AsTask();
                await entered.Task.WaitAsync(Patience);
                return new Held { Store = store, AccountId = account.Id, Holder = holder, Release = gate.Set };
            }
            // Another client (its own pool: an application name of its own) takes the row lock and keeps it.
            var other = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(((PostgresStore)store).ConnectionString) { ApplicationName = "lock holder" }.ConnectionString);
            other.Open();
            var transaction = other.BeginTransaction();
            using (var command = new NpgsqlCommand("SELECT id FROM accounts WHERE id = @id FOR UPDATE", other, transaction))
            {
                command.Parameters.AddWithValue("id", account.Id);
                command.ExecuteScalar();
            }
            return new Held
            {
                Store = store,
                AccountId = account.Id,
                Release = () =>
                {
                    transaction.Commit();
                    other.Dispose();
                },
            };
        }
    }

    private static int Outbox(IBackendStore store) => store.Run(s => s.ListOutbox(10_000).Count, readOnly: true);

    private static string Write(IStoreSession s, long accountId, string subject)
    {
        if (!s.LockAccount(accountId))
            throw new InvalidOperationException("The account is gone.");
        s.InsertOutbox("a@b.test", subject, "", 1);
        return subject;
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Writes_waiting_for_the_database_hold_no_thread_and_all_complete_once_it_is_free(string kind)
    {
        // More writes than PostgreSQL's pool has connections: the ones beyond it queue in front of the pool.
        const int Writes = 300;
        var held = await Held.Open(kind);
        using var store = held.Store;
        var pending = new List<Task<string>>();
        // From one thread: were any call to block until its commit, the loop would never get past the first.
        var issued = Task.Run(() =>
        {
            for (var i = 0; i < Writes; i++)
            {
                var subject = "w" + i;
                pending.Add(store.RunAsync(s => Write(s, held.AccountId, subject), lockAccountId: held.AccountId).AsTask());
            }
        });
        await issued.WaitAsync(Patience);
        await Task.Delay(200);
        Assert.DoesNotContain(pending, t => t.IsCompleted);

        held.Dispose();
        var done = await Task.WhenAll(pending).WaitAsync(Patience);
        Assert.Equal(Enumerable.Range(0, Writes).Select(i => "w" + i), done);
        Assert.Equal(Writes, Outbox(store));
        if (held.Holder is { } holder)
            await holder.WaitAsync(Patience);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_caller_that_gives_up_while_waiting_is_answered_at_once_and_its_write_never_happens(string kind)
    {
        var held = await Held.Open(kind);
        using var store = held.Store;
        using var giveUp = new CancellationTokenSource();
        var ran = false;
        var waiting = store.RunAsync(s =>
        {
            ran = true;
            return Write(s, held.AccountId, "given up");
        }, lockAccountId: held.AccountId, cancellation: giveUp.Token).AsTask();
        var stays = store.RunAsync(s => Write(s, held.AccountId, "stays"), lockAccountId: held.AccountId).AsTask();
        await Task.Delay(100);
        Assert.False(waiting.IsCompleted);

        giveUp.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting.WaitAsync(Patience));
        Assert.False(stays.IsCompleted);

        held.Dispose();
        Assert.Equal("stays", await stays.WaitAsync(Patience));
        Assert.False(ran);
        Assert.Equal(["stays"], store.Run(s => s.ListOutbox(10).Select(m => m.Subject).ToList(), readOnly: true));
    }

    [Fact]
    public async Task A_write_the_writer_has_begun_reports_its_true_outcome_even_when_its_caller_gives_up_meanwhile()
    {
        using var store = TestStores.Create("sqlite");
        store.EnsureSchema();
        using var giveUp = new CancellationTokenSource();
        var answer = await store.RunAsync(s =>
        {
            giveUp.Cancel();
            s.InsertOutbox("a@b.test", "committed", "", 1);
            return 42;
        }, cancellation: giveUp.Token).AsTask().WaitAsync(Patience);

        Assert.Equal(42, answer);
        Assert.Equal(1, Outbox(store));
    }

    [Fact]
    public async Task A_group_commit_that_fails_fails_every_write_it_carried_and_the_next_group_commits()
    {
        var held = await Held.Open("sqlite");
        var store = (SqliteStore)held.Store;
        using var _ = store;
        var commits = 0;
        // The held write's group commits first; the group queued behind it is the one whose commit fails.
        store.BeforeCommit = () =>
        {
            if (Interlocked.Increment(ref commits) == 2)
                throw new IOException("The disk is full.");
        };
        var group = Enumerable.Range(0, 50).Select(i => store.RunAsync(s => Write(s, held.AccountId, "lost" + i)).AsTask()).ToList();
        held.Dispose();
        await held.Holder!.WaitAsync(Patience);

        foreach (var write in group)
        {
            var error = await Assert.ThrowsAsync<IOException>(() => write.WaitAsync(Patience));
            Assert.Equal("The disk is full.", error.Message);
        }
        Assert.Equal("kept", await store.RunAsync(s => Write(s, held.AccountId, "kept")).AsTask().WaitAsync(Patience));
        Assert.Equal(["kept"], store.Run(s => s.ListOutbox(100).Select(m => m.Subject).ToList(), readOnly: true));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_call_whose_client_gives_up_while_its_write_waits_answers_408_and_changes_nothing(string kind)
    {
        using var h = new Harness(kind);
        var p = h.Guest();
        p.Ok(Operations.TableInsert, new System.Text.Json.Nodes.JsonObject { ["table"] = "Data", ["values"] = new System.Text.Json.Nodes.JsonObject { ["Coin"] = 10 } });
        var accountId = h.Core.Store.Run(s => s.FindAccountByInDate(p.InDate)!.Id, readOnly: true);
        var held = await Held.On(h.Core.Store, accountId);
        using var giveUp = new CancellationTokenSource();
        var call = h.Core.InvokeAsync(Operations.TableAdd, new System.Text.Json.Nodes.JsonObject { ["table"] = "Data", ["column"] = "Coin", ["amount"] = 5 },
            new CallContext(Harness.AppId, Harness.Key, p.Token), giveUp.Token);
        await Task.Delay(100);
        Assert.False(call.IsCompleted);

        giveUp.Cancel();
        Assert.Equal("408", (await call.WaitAsync(Patience)).StatusCode);
        held.Dispose();
        if (held.Holder is { } holder)
            await holder.WaitAsync(Patience);
        Assert.Equal(10, p.Number("Data", "Coin"));
    }
}
