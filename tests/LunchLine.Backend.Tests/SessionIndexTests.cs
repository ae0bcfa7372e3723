/*
 * Tests the session cache at two levels. The first test drives it through a full core with
 * thousands of other sessions cached, comparing the cache count, the answers per device and the
 * number of store reads. The others use SessionCache directly, with entries from Entry whose names
 * follow from account and session numbers, so a test can rebuild a key instead of remembering it.
 * Their shared check is that lookup by token, removal by account and the two counts agree.
 */
using System.Text.Json.Nodes;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tests;

/// <summary>
/// The session cache finds sessions by account: an ending drops exactly the ended sessions from it, however many
/// other players' sessions it holds, and what it holds stays findable through eviction and concurrent changes.
/// </summary>
public class SessionIndexTests
{
    /// <summary>
    /// Large enough that dropping too many sessions, or going back to the store for them, shows
    /// clearly in the counts.
    /// </summary>
    private const int Others = 2_000;

    /// <summary>
    /// Two stores times five endings gives ten cases. The texts are matched by the switches in the
    /// test, where an unknown one would fall into the default arm.
    /// </summary>
    public static TheoryData<string, string> StoresAndEndings()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            foreach (var ending in new[] { "logout", "refresh", "withdraw", "password update", "password reset" })
                data.Add(store, ending);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(StoresAndEndings))]
    public void An_ending_drops_exactly_that_accounts_ended_sessions_among_thousands_cached(string store, string ending)
    {
        HookedStore? hooked = null;
        using var h = new Harness(store, wrapStore: s => hooked = new HookedStore(s));
        var others = CacheOthers(h);
        var credentials = new JsonObject { ["id"] = "cook", ["password"] = "old-pass" };
        var phone = h.Call(Operations.CustomSignUp, credentials.DeepClone().AsObject());
        // Three sessions of one account: the sign-up at index 0, called the phone below, and two
        // further logins.
        var devices = new[] { phone, h.Call(Operations.CustomLogin, credentials.DeepClone().AsObject()), h.Call(Operations.CustomLogin, credentials.DeepClone().AsObject()) }
            .Select(r => r.Json!["accessToken"]!.GetValue<string>()).ToArray();
        Assert.True(h.Call(Operations.EmailUpdate, new JsonObject { ["email"] = "cook@school.test" }, devices[0]).IsSuccess);
        // One successful call per device makes sure that its session is cached before the entries
        // are counted.
        foreach (var token in devices)
            Assert.True(h.Call(Operations.TokenTest, token: token).IsSuccess);
        var cached = h.Core.SessionCache.Count;
        // 2,000 others plus 3 devices is 2,003. An exact match here is what gives the exact drop
        // below its meaning.
        Assert.Equal(Others + devices.Length, cached);

        var done = ending switch
        {
            "logout" => h.Call(Operations.Logout, token: devices[0]),
            "refresh" => h.Call(Operations.TokenRefresh, new JsonObject { ["refreshToken"] = phone.Json!["refreshToken"]!.GetValue<string>() }),
            "withdraw" => h.Call(Operations.Withdraw, token: devices[0]),
            "password update" => h.Call(Operations.PasswordUpdate, new JsonObject { ["oldPassword"] = "old-pass", ["newPassword"] = "new-pass" }, devices[0]),
            _ => h.Call(Operations.PasswordReset, new JsonObject { ["id"] = "cook", ["email"] = "cook@school.test" }),
        };
        Assert.True(done.IsSuccess, done.ToString());

        // How many of the three sessions each ending takes: logout and refresh leave 2,002 entries
        // cached, a password update 2,001, a reset or withdrawal 2,000.
        var endedDevices = ending switch
        {
            "logout" or "refresh" => 1,
            "password update" => 2,
            _ => 3,
        };
        // Counted before the devices are tried again, since those calls go through the cache
        // themselves.
        Assert.Equal(cached - endedDevices, h.Core.SessionCache.Count);
        // The phone changed the password itself and stays; in every other ending the phone's session is one of the ended.
        for (var i = 0; i < devices.Length; i++)
        {
            // For a password update devices 1 and 2 have ended. For the rest it is the first
            // endedDevices: just device 0 after a logout, all three after a reset.
            var ended = ending == "password update" ? i > 0 : i < endedDevices;
            Assert.Equal(ended ? "401" : "200", h.Call(Operations.TokenTest, token: devices[i]).StatusCode);
        }
        // Empties the read counter, so that the zero below covers the calls of the following loop
        // and nothing earlier.
        hooked!.TakeReads();
        foreach (var token in others)
            Assert.True(h.Call(Operations.TokenTest, token: token).IsSuccess);
        // No store read in 2,000 calls shows that the other players' entries stayed cached.
        // Success alone would not, as a dropped session could be read again from the store.
        Assert.Equal(0, hooked.TakeReads());
    }

    /// <summary>Signs in <see cref="Others"/> players straight in the store (one transaction) and has the core cache each.</summary>
    private static List<string> CacheOthers(Harness h)
    {
        // Taken from the harness clock rather than the system clock, and used for both expiry
        // times below.
        var now = h.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var hour = (long)TimeSpan.FromHours(1).TotalMilliseconds;
        var tokens = h.Core.Store.Run(s =>
        {
            var made = new List<string>();
            for (var i = 0; i < Others; i++)
            {
                var id = s.InsertAccount(new AccountRecord { Kind = "guest", InDate = $"other-{i}", CreatedAt = now });
                var token = Secrets.NewToken();
                // The session row gets hashes of its tokens. The raw access token is kept in the
                // list because the calls have to present it; the raw refresh token is not needed
                // again.
                s.InsertSession(new SessionRecord(Secrets.NewToken(), id, Secrets.Hash(token), now + hour, Secrets.Hash(Secrets.NewToken()), now + hour));
                made.Add(token);
            }
            return made;
        });
        foreach (var token in tokens)
            Assert.True(h.Call(Operations.TokenTest, token: token).IsSuccess);
        return tokens;
    }

    /// <summary>
    /// The same two numbers give the same token hash and session id, so a fresh Entry can look up
    /// one that was put earlier. The maximum times keep expiry and rechecks out of these tests.
    /// </summary>
    private static CachedSession Entry(long account, int session) =>
        new($"token-{account}-{session}", new Player(account, $"in-{account}", $"session-{account}-{session}"), long.MaxValue, long.MaxValue);

    [Fact]
    public void Eviction_starts_over_and_leaves_both_indexes_in_step()
    {
        var cache = new SessionCache(capacity: 100);
        // 250 sessions of 50 accounts: the cache starts over twice on the way.
        var all = Enumerable.Range(0, 250).Select(i => Entry(i % 50, i)).ToList();
        foreach (var entry in all)
        {
            cache.Put(entry);
            // The lower bound of 1 matters as much as the capacity: starting over must not lose
            // the entry that was just put.
            Assert.InRange(cache.Count, 1, 100);
        }
        // What survived is found by asking for all 250 tokens, so the test doesn't depend on which
        // ones eviction keeps.
        var held = all.Where(e => cache.TryGet(e.TokenHash, out _)).ToList();
        Assert.Equal(cache.Count, held.Count);
        // An account whose sessions were all evicted must no longer be counted, or the account
        // index would keep growing.
        Assert.Equal(held.Select(e => e.Player.AccountId).Distinct().Count(), cache.Accounts);

        // Ending one account's sessions, evicted ones included, drops only that account's held ones.
        var account7 = all.Where(e => e.Player.AccountId == 7).ToList();
        cache.RemoveSessions(7, account7.Select(e => e.Player.SessionId).ToHashSet());
        Assert.Equal(held.Count - held.Count(e => e.Player.AccountId == 7), cache.Count);
        Assert.All(account7, e => Assert.False(cache.TryGet(e.TokenHash, out _)));

        foreach (var account in Enumerable.Range(0, 50))
            cache.RemoveAccount(account);
        // Removal by account has to reach whatever token lookup could find. An entry missing from
        // the account index would leave this count above zero.
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Accounts);
        Assert.All(all, e => Assert.False(cache.TryGet(e.TokenHash, out _)));
    }

    [Fact]
    public void A_session_put_again_replaces_its_entry_and_a_stale_removal_keeps_the_new_one()
    {
        var cache = new SessionCache(capacity: 10);
        var first = Entry(1, 1);
        // Equal in its values but a different object, so that Assert.Same below can tell which of
        // the two is held.
        var again = new CachedSession(first.TokenHash, first.Player, first.AccessExpires, first.CheckAgainAt);
        cache.Put(first);
        cache.Put(again);

        // Removal takes the entry and not just its token. A caller still holding the older object
        // must not drop the one that replaced it.
        cache.Remove(first);

        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet(first.TokenHash, out var held));
        Assert.Same(again, held);
    }

    [Fact]
    public void Concurrent_puts_endings_and_evictions_leave_no_entry_the_indexes_disagree_on()
    {
        var cache = new SessionCache(capacity: 500);
        var accounts = 200;
        // Eight workers make 20,000 changes each. Of every ten choices three remove and seven put,
        // and the 200 * 4 = 800 possible sessions exceed the capacity of 500, so eviction mixes
        // with the removals.
        Parallel.For(0, 8, worker =>
        {
            // Seeding with the worker number repeats each worker's steps from run to run; how the
            // workers interleave still varies.
            var random = new Random(worker);
            for (var step = 0; step < 20_000; step++)
            {
                var account = random.Next(accounts);
                var session = random.Next(4);
                switch (random.Next(10))
                {
                    case 0:
                        cache.RemoveAccount(account);
                        break;
                    case 1:
                        cache.RemoveSessions(account, new HashSet<string> { $"session-{account}-{session}" });
                        break;
                    case 2:
                        cache.RemoveToken($"token-{account}-{session}");
                        break;
                    default:
                        cache.Put(Entry(account, session));
                        break;
                }
            }
        });
        // Rebuilds all 800 possible entries and counts those that lookup finds. A count that
        // drifted during the races would differ from this.
        var findable = Enumerable.Range(0, accounts).SelectMany(a => Enumerable.Range(0, 4).Select(s => Entry(a, s)))
            .Count(e => cache.TryGet(e.TokenHash, out _));
        Assert.Equal(cache.Count, findable);

        // The second half checks the other index: an entry reachable by token but lost from its
        // account would survive these removals.
        for (var account = 0; account < accounts; account++)
            cache.RemoveAccount(account);
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Accounts);
        Assert.All(Enumerable.Range(0, accounts), a => Assert.False(cache.TryGet($"token-{a}-0", out _)));
    }
}
