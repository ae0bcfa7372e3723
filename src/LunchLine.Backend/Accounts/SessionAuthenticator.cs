using System.Collections.Concurrent;
using LunchLine.Backend.Storage;
using Microsoft.Extensions.Logging;

namespace LunchLine.Backend.Accounts;

/// <summary>
/// Turns a bearer token into the player it signs in. A validated token is kept for a short time so that
/// most calls skip the store; ending a session removes it from that cache in a way no concurrent reader can
/// undo: a reader caches what it read and only then checks whether the session ended meanwhile, while an
/// ending first marks the session as ended and only then clears the cache. With <paramref name="shared"/>
/// revocations, an ending is also told to every other server before it is acknowledged, and a cached session
/// is trusted only once they have not heard of its end.
/// </summary>
internal sealed class SessionAuthenticator(IBackendStore store, TimeProvider time, ISessionRevocations? shared = null, ILogger? log = null,
    int maxCachedSessions = SessionAuthenticator.MaxCachedSessions)
{
    /// <summary>How long a validated token is trusted without asking the store again (another server may have ended the session).</summary>
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(30);

    /// <summary>How long an ended session is remembered: longer than any read of the store that began before it ended.</summary>
    private static readonly TimeSpan EndedMemory = TimeSpan.FromMinutes(2);

    /// <summary>Beyond this many cached sessions the cache starts over; it is only a shortcut past the store.</summary>
    public const int MaxCachedSessions = 200_000;

    private readonly SessionCache _cache = new(maxCachedSessions);
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);
    // The marks in the order they were made, which is the order they run out in (every mark lasts EndedMemory).
    private readonly ConcurrentQueue<(string Id, long Until)> _endedOrder = new();
    private readonly Lock _sweep = new();

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The sessions trusted without asking the store (for tests and figures).</summary>
    internal SessionCache Cache => _cache;

    /// <summary>The player <paramref name="bearer"/> signs in; a "401" <see cref="BackendException"/> when none.</summary>
    public async ValueTask<Player> AuthenticateAsync(string? bearer, CancellationToken cancellation = default)
    {
        if (string.IsNullOrEmpty(bearer))
            throw BackendException.Unauthorized("Sign in first.");
        var hash = Secrets.Hash(bearer);
        var now = Now;
        Metrics.BackendMetrics.SessionLookup();
        if (_cache.TryGet(hash, out var cached) && cached.CheckAgainAt > now && !await EndedElsewhereAsync(cached).ConfigureAwait(false))
            return cached.AccessExpires > now ? cached.Player : throw BackendException.Unauthorized("The sign-in has expired.");
        Metrics.BackendMetrics.SessionMiss();
        var found = await store.RunAsync(s =>
        {
            var session = s.FindSessionByAccess(hash);
            var account = session is null ? null : s.FindAccount(session.AccountId);
            return (session, account);
        }, readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        if (found.session is null || found.account is null)
        {
            _cache.RemoveToken(hash);
            throw BackendException.Unauthorized("The sign-in is not valid.");
        }
        var player = new Player(found.account.Id, found.account.InDate, found.session.Id);
        var entry = new CachedSession(hash, player, found.session.AccessExpires, now + (long)CacheTime.TotalMilliseconds);
        _cache.Put(entry);
        // The read may have raced an ending that cleared the cache before the line above put the session back.
        if (_ended.ContainsKey(found.session.Id))
        {
            _cache.Remove(entry);
            throw BackendException.Unauthorized("The sign-in is not valid.");
        }
        return found.session.AccessExpires > now ? player : throw BackendException.Unauthorized("The sign-in has expired.");
    }

    /// <summary>
    /// Whether another server ended the cached session; the entry is dropped then, and also when that cannot be
    /// known, so that the store (the truth) decides.
    /// </summary>
    private async ValueTask<bool> EndedElsewhereAsync(CachedSession cached)
    {
        if (shared is null)
            return false;
        bool ended;
        try
        {
            ended = await shared.IsRevokedAsync(cached.Player.SessionId).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log?.LogWarning("Could not ask the shared session ends, asking the store: {Error}", e.GetType().Name + ": " + e.Message);
            ended = true;
        }
        if (ended)
            _cache.Remove(cached);
        return ended;
    }

    /// <summary>
    /// Forgets sessions of the account that the store has just ended, so that none of their tokens works on this or
    /// (when shared) any other server again. Costs what the account has cached, however many sessions others have.
    /// </summary>
    public async ValueTask EndedAsync(long accountId, IEnumerable<string> sessionIds)
    {
        var now = Now;
        var ids = new HashSet<string>(sessionIds, StringComparer.Ordinal);
        if (ids.Count == 0)
            return;
        if (shared is not null)
        {
            try
            {
                await shared.RevokeAsync(ids, EndedMemory).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // The store has ended the sessions already; other servers find that out when their cache runs out.
                log?.LogWarning("Could not tell other servers of {Count} ended sessions: {Error}", ids.Count, e.GetType().Name + ": " + e.Message);
            }
        }
        // Marked before the cache is cleared: a reader that put a session back after the clear sees the mark.
        var until = now + (long)EndedMemory.TotalMilliseconds;
        foreach (var id in ids)
        {
            _ended[id] = until;
            _endedOrder.Enqueue((id, until));
        }
        _cache.RemoveSessions(accountId, ids);
        SweepEnded(now);
    }

    public ValueTask EndedAsync(long accountId, string sessionId) => EndedAsync(accountId, [sessionId]);

    /// <summary>Forgets every cached session of a deleted account (the store's ended ones go through <see cref="EndedAsync(long, IEnumerable{string})"/> first).</summary>
    public void AccountGone(long accountId) => _cache.RemoveAccount(accountId);

    /// <summary>Forgets the marks that have run out, oldest first: each costs one look, whatever the number of marks.</summary>
    private void SweepEnded(long now)
    {
        if (!_sweep.TryEnter())
            return;
        try
        {
            while (_endedOrder.TryPeek(out var oldest) && oldest.Until <= now)
            {
                _endedOrder.TryDequeue(out _);
                // A session marked again later keeps its later mark.
                _ended.TryRemove(new KeyValuePair<string, long>(oldest.Id, oldest.Until));
            }
        }
        finally
        {
            _sweep.Exit();
        }
    }
}
