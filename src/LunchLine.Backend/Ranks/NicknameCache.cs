using System.Collections.Concurrent;

namespace LunchLine.Backend.Ranks;

/// <summary>
/// The nicknames of players a top list has shown, so the next top list needs no database read. This server's
/// own nickname changes and withdrawals update it at once; what other servers changed is seen after the next
/// rank refresh (or refill check, for a shared rank store), which empties it. A read from the database is
/// kept only when nothing changed while it ran, so a slow read never puts back a nickname just replaced.
/// </summary>
public sealed class NicknameCache
{
    /// <summary>Past this many players the cache starts again: only top lists fill it, so that takes long.</summary>
    private const int MaxEntries = 50_000;

    private readonly ConcurrentDictionary<long, string?> _names = new();
    private long _version;

    /// <summary>Taken before a database read and given back to <see cref="PutRead"/>.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The player's nickname (null when they have none), when known here.</summary>
    public bool TryGet(long accountId, out string? nickname) => _names.TryGetValue(accountId, out nickname);

    /// <summary>Keeps nicknames read from the database, unless anything changed since <paramref name="version"/>.</summary>
    public void PutRead(IReadOnlyDictionary<long, string?> read, long version)
    {
        if (_names.Count + read.Count > MaxEntries)
            _names.Clear();
        foreach (var (id, name) in read)
        {
            if (Version != version)
                return;
            _names[id] = name;
        }
    }

    /// <summary>The player set or changed their nickname on this server (after it was written).</summary>
    public void Changed(long accountId, string nickname)
    {
        Interlocked.Increment(ref _version);
        _names[accountId] = nickname;
    }

    /// <summary>The player withdrew on this server.</summary>
    public void Forget(long accountId)
    {
        Interlocked.Increment(ref _version);
        _names.TryRemove(accountId, out _);
    }

    /// <summary>Forgets everything, so other servers' changes are read again.</summary>
    public void Clear()
    {
        Interlocked.Increment(ref _version);
        _names.Clear();
    }
}
