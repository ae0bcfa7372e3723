using System.Collections.Concurrent;

namespace LunchLine.Backend.Accounts;

/// <summary>
/// The validated sessions this server trusts, found by token hash (every call) and by account (every ending), so
/// that ending a session or an account costs what that account has cached, whatever the others hold. Every change
/// to an account's sessions happens under that account's lock, so an entry that <see cref="Put"/> has returned
/// from is seen by any later <see cref="RemoveSessions"/> or <see cref="RemoveAccount"/>.
/// </summary>
internal sealed class SessionCache(int capacity)
{
    /// <summary>One account's cached sessions by session id; once dead it is out of the index and takes no more.</summary>
    private sealed class AccountSessions
    {
        public readonly Dictionary<string, CachedSession> BySession = new(StringComparer.Ordinal);
        public bool Dead;
    }

    private readonly ConcurrentDictionary<string, CachedSession> _byToken = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, AccountSessions> _byAccount = new();
    private int _count;
    private int _evicting;

    /// <summary>Sessions cached now (kept as a counter: a dictionary's own count takes all of its locks).</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>The number of accounts with cached sessions.</summary>
    public int Accounts => _byAccount.Count;

    public bool TryGet(string tokenHash, out CachedSession entry) => _byToken.TryGetValue(tokenHash, out entry!);

    /// <summary>Caches the entry, replacing the one of the same session; beyond the capacity the cache starts over first.</summary>
    public void Put(CachedSession entry)
    {
        if (Count >= capacity)
            Evict();
        while (true)
        {
            var sessions = _byAccount.GetOrAdd(entry.Player.AccountId, _ => new AccountSessions());
            lock (sessions)
            {
                // Emptied and dropped from the index meanwhile: a fresh one takes its place.
                if (sessions.Dead)
                    continue;
                if (sessions.BySession.Remove(entry.Player.SessionId, out var old))
                    _byToken.TryRemove(new KeyValuePair<string, CachedSession>(old.TokenHash, old));
                else
                    Interlocked.Increment(ref _count);
                sessions.BySession[entry.Player.SessionId] = entry;
                _byToken[entry.TokenHash] = entry;
                return;
            }
        }
    }

    /// <summary>Forgets this very entry; a newer entry of the same session stays.</summary>
    public void Remove(CachedSession entry)
    {
        if (!_byAccount.TryGetValue(entry.Player.AccountId, out var sessions))
            return;
        lock (sessions)
        {
            if (sessions.BySession.TryGetValue(entry.Player.SessionId, out var held) && ReferenceEquals(held, entry))
                Drop(entry.Player.AccountId, sessions, held);
        }
    }

    /// <summary>Forgets whatever is cached for the token.</summary>
    public void RemoveToken(string tokenHash)
    {
        if (_byToken.TryGetValue(tokenHash, out var entry))
            Remove(entry);
    }

    /// <summary>Forgets the account's cached sessions among <paramref name="sessionIds"/>.</summary>
    public void RemoveSessions(long accountId, IReadOnlySet<string> sessionIds)
    {
        if (!_byAccount.TryGetValue(accountId, out var sessions))
            return;
        lock (sessions)
        {
            foreach (var id in sessionIds)
            {
                if (sessions.BySession.TryGetValue(id, out var entry))
                    Drop(accountId, sessions, entry);
            }
        }
    }

    /// <summary>Forgets every cached session of the account.</summary>
    public void RemoveAccount(long accountId)
    {
        if (!_byAccount.TryGetValue(accountId, out var sessions))
            return;
        lock (sessions)
        {
            foreach (var entry in sessions.BySession.Values.ToList())
                Drop(accountId, sessions, entry);
        }
    }

    /// <summary>Takes the entry out of both indexes; the caller holds the account's lock.</summary>
    private void Drop(long accountId, AccountSessions sessions, CachedSession entry)
    {
        sessions.BySession.Remove(entry.Player.SessionId);
        _byToken.TryRemove(new KeyValuePair<string, CachedSession>(entry.TokenHash, entry));
        Interlocked.Decrement(ref _count);
        if (sessions.BySession.Count == 0)
        {
            sessions.Dead = true;
            _byAccount.TryRemove(new KeyValuePair<long, AccountSessions>(accountId, sessions));
        }
    }

    /// <summary>
    /// Starts over: the cache is only a shortcut past the store. One caller empties it while the others go on;
    /// it walks every account once, but only after <c>capacity</c> sessions were cached since the last time.
    /// </summary>
    private void Evict()
    {
        if (Interlocked.Exchange(ref _evicting, 1) == 1)
            return;
        try
        {
            foreach (var accountId in _byAccount.Keys)
                RemoveAccount(accountId);
        }
        finally
        {
            Volatile.Write(ref _evicting, 0);
        }
    }
}
