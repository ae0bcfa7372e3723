namespace LunchLine.Backend.Accounts;

/// <summary>A validated token, remembered by the hash of its token.</summary>
internal sealed class CachedSession(string tokenHash, Player player, long accessExpires, long checkAgainAt)
{
    public string TokenHash { get; } = tokenHash;
    public Player Player { get; } = player;
    /// <summary>When the access token runs out (Unix ms).</summary>
    public long AccessExpires { get; } = accessExpires;
    /// <summary>When the store must be asked again (Unix ms).</summary>
    public long CheckAgainAt { get; } = checkAgainAt;
}
