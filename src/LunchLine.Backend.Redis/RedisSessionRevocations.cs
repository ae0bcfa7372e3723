using LunchLine.Backend.Accounts;
using StackExchange.Redis;

namespace LunchLine.Backend.Redis;

/// <summary>
/// Ended sessions as Redis keys that expire by themselves once no server can still hold the session in its
/// cache; a server asks before it trusts a cached session.
/// </summary>
public sealed class RedisSessionRevocations : ISessionRevocations
{
    private readonly IConnectionMultiplexer _redis;
    private readonly string _prefix;

    /// <summary>Ended sessions under keys that start with <paramref name="prefix"/>; the connection stays its owner's.</summary>
    public RedisSessionRevocations(IConnectionMultiplexer redis, string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        _redis = redis;
        _prefix = prefix;
    }

    private RedisKey Key(string sessionId) => $"{_prefix}:ended:{sessionId}";

    // A lost connection fails at once, so that callers go to the store instead of waiting out the command timeout.
    private IDatabase Db => _redis.IsConnected ? _redis.GetDatabase()
        : throw new RedisConnectionException(ConnectionFailureType.UnableToConnect, "Not connected to Redis.");

    /// <inheritdoc/>
    public async ValueTask RevokeAsync(IReadOnlyCollection<string> sessionIds, TimeSpan keepFor)
    {
        if (sessionIds.Count == 0)
            return;
        var db = Db;
        var sent = sessionIds.Select(id => db.StringSetAsync(Key(id), "1", keepFor)).ToArray();
        await Task.WhenAll(sent).ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async ValueTask<bool> IsRevokedAsync(string sessionId) => await Db.KeyExistsAsync(Key(sessionId)).ConfigureAwait(false);
}
