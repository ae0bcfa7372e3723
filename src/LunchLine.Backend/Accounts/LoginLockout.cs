using System.Collections.Concurrent;

namespace LunchLine.Backend.Accounts;

/// <summary>
/// Locks a login id after repeated failed passwords, so a password cannot be guessed online.
/// Kept in memory: a restart forgets it, which only gives an attacker a fresh window of a few tries.
/// </summary>
public sealed class LoginLockout(TimeProvider time, int maxFailures, TimeSpan window, TimeSpan duration)
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset WindowStart;
        public DateTimeOffset LockedUntil;
    }

    /// <summary>Entries kept before expired ones are swept, so guessed ids cannot fill the memory.</summary>
    private const int SweepAbove = 100_000;

    /// <summary>
    /// Claims one password try for the id: null when it may go ahead, else the time until the lock
    /// opens. The try counts as failed until <see cref="Succeed"/>; counting it before the password is
    /// checked keeps guesses sent all at once within the limit, which checking first and counting after could not.
    /// </summary>
    public TimeSpan? TryBegin(string loginId)
    {
        if (_entries.Count > SweepAbove)
            Sweep();
        var entry = _entries.GetOrAdd(loginId, _ => new Entry());
        lock (entry)
        {
            var now = time.GetUtcNow();
            var left = entry.LockedUntil - now;
            if (left > TimeSpan.Zero)
                return left;
            if (now - entry.WindowStart > window)
            {
                entry.WindowStart = now;
                entry.Failures = 0;
            }
            if (++entry.Failures >= maxFailures)
            {
                entry.LockedUntil = now + duration;
                entry.Failures = 0;
            }
            return null;
        }
    }

    /// <summary>A right password: the id's failures are forgotten.</summary>
    public void Succeed(string loginId) => _entries.TryRemove(loginId, out _);

    private void Sweep()
    {
        var now = time.GetUtcNow();
        foreach (var (id, entry) in _entries)
        {
            lock (entry)
            {
                if (entry.LockedUntil <= now && now - entry.WindowStart > window)
                    _entries.TryRemove(id, out _);
            }
        }
    }
}
