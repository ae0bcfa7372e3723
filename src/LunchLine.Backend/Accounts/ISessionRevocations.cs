namespace LunchLine.Backend.Accounts;

/// <summary>
/// Ended sessions every server over one database hears of before the ending is acknowledged, so that no server
/// answers even a read from a session it still trusts after another server ended it.
/// </summary>
public interface ISessionRevocations
{
    // Both are asked on the request path and wait for another process: the wait holds no thread.

    /// <summary>Marks the sessions ended for at least <paramref name="keepFor"/>; throws when the mark could not be kept.</summary>
    ValueTask RevokeAsync(IReadOnlyCollection<string> sessionIds, TimeSpan keepFor);

    /// <summary>Whether any server marked the session ended; throws when that cannot be known now.</summary>
    ValueTask<bool> IsRevokedAsync(string sessionId);
}
