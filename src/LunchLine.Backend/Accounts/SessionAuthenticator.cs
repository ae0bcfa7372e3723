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
internal sealed class SessionAuthenticator(IBackendStore store, TimeProvider time, ISessionRevocations? shared = null, ILogger? log = null)
{
    /// <summary>How long a validated token is trusted without asking the store again (another server may have ended the session).</summary>
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(30);

    /// <summary>How long an ended session is remembered: longer than any read of the store that began before it ended.</summary>
    private static readonly TimeSpan EndedMemory = TimeSpan.FromMinutes(2);

    /// <summary>Beyond this many cached sessions the cache starts over; it is only a shortcut past the store.</summary>
    private const int MaxCachedSessions = 200_000;

    private sealed record CachedSession(Player Player, long AccessExpires, long CheckAgainAt);

    private readonly ConcurrentDictionary<string, CachedSession> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);
    private long _nextSweep;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The player <paramref name="bearer"/> signs in; a "401" <see cref="BackendException"/> when none.</summary>
    public async ValueTask<Player> AuthenticateAsync(string? bearer, CancellationToken cancellation = default)
    {
        if (string.IsNullOrEmpty(bearer))
            throw BackendException.Unauthorized("Sign in first.");
        var hash = Secrets.Hash(bearer);
        var now = Now;
        if (_sessions.TryGetValue(hash, out var cached) && cached.CheckAgainAt > now && !EndedElsewhere(hash, cached))
            return cached.AccessExpires > now ? cached.Player : throw BackendException.Unauthorized("The sign-in has expired.");
        var found = await store.RunAsync(s =>
        {
            var session = s.FindSessionByAccess(hash);
            var account = session is null ? null : s.FindAccount(session.AccountId);
            return (session, account);
        }, readOnly: true, cancellation: cancellation).ConfigureAwait(false);
        if (found.session is null || found.account is null)
        {
            _sessions.TryRemove(hash, out _);
            throw BackendException.Unauthorized("The sign-in is not valid.");
        }
        var player = new Player(found.account.Id, found.account.InDate, found.session.Id);
        if (_sessions.Count > MaxCachedSessions)
            _sessions.Clear();
        _sessions[hash] = new CachedSession(player, found.session.AccessExpires, now + (long)CacheTime.TotalMilliseconds);
        // The read may have raced an ending that cleared the cache before the line above put the session back.
        if (_ended.ContainsKey(found.session.Id))
        {
            _sessions.TryRemove(hash, out _);
            throw BackendException.Unauthorized("The sign-in is not valid.");
        }
        return found.session.AccessExpires > now ? player : throw BackendException.Unauthorized("The sign-in has expired.");
    }

    /// <summary>
    /// Whether another server ended the cached session; the entry is dropped then, and also when that cannot be
    /// known, so that the store (the truth) decides.
    /// </summary>
    private bool EndedElsewhere(string hash, CachedSession cached)
    {
        if (shared is null)
            return false;
        bool ended;
        try
        {
            ended = shared.IsRevoked(cached.Player.SessionId);
        }
        catch (Exception e)
        {
            log?.LogWarning("Could not ask the shared session ends, asking the store: {Error}", e.GetType().Name + ": " + e.Message);
            ended = true;
        }
        if (ended)
            _sessions.TryRemove(hash, out _);
        return ended;
    }

    /// <summary>Forgets sessions the store has just ended, so that none of their tokens works on this or (when shared) any other server again.</summary>
    public void Ended(IEnumerable<string> sessionIds)
    {
        var now = Now;
        var ids = new HashSet<string>(sessionIds, StringComparer.Ordinal);
        if (ids.Count == 0)
            return;
        if (shared is not null)
        {
            try
            {
                shared.Revoke(ids, EndedMemory);
            }
            catch (Exception e)
            {
                // The store has ended the sessions already; other servers find that out when their cache runs out.
                log?.LogWarning("Could not tell other servers of {Count} ended sessions: {Error}", ids.Count, e.GetType().Name + ": " + e.Message);
            }
        }
        foreach (var id in ids)
            _ended[id] = now + (long)EndedMemory.TotalMilliseconds;
        foreach (var (hash, entry) in _sessions)
        {
            if (ids.Contains(entry.Player.SessionId))
                _sessions.TryRemove(hash, out _);
        }
        SweepEnded(now);
    }

    public void Ended(string sessionId) => Ended([sessionId]);

    /// <summary>Forgets every cached session of a deleted account.</summary>
    public void AccountGone(long accountId)
    {
        var ids = _sessions.Values.Where(e => e.Player.AccountId == accountId).Select(e => e.Player.SessionId).ToList();
        Ended(ids);
    }

    private void SweepEnded(long now)
    {
        if (now < Interlocked.Read(ref _nextSweep))
            return;
        Interlocked.Exchange(ref _nextSweep, now + (long)EndedMemory.TotalMilliseconds);
        foreach (var (id, until) in _ended)
        {
            if (until <= now)
                _ended.TryRemove(id, out _);
        }
    }
}
