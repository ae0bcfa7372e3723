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

    /// <summary>When the id is locked, the time until it opens again.</summary>
    public TimeSpan? LockedFor(string loginId)
    {
        if (!_entries.TryGetValue(loginId, out var entry))
            return null;
        lock (entry)
        {
            var left = entry.LockedUntil - time.GetUtcNow();
            return left > TimeSpan.Zero ? left : null;
        }
    }

    /// <summary>Entries kept before expired ones are swept, so guessed ids cannot fill the memory.</summary>
    private const int SweepAbove = 100_000;

    public void Fail(string loginId)
    {
        if (_entries.Count > SweepAbove)
            Sweep();
        var entry = _entries.GetOrAdd(loginId, _ => new Entry());
        lock (entry)
        {
            var now = time.GetUtcNow();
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
        }
    }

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
