using System.Globalization;
using LunchLine.Backend.Admission;
using StackExchange.Redis;

namespace LunchLine.Backend.Redis;

/// <summary>
/// The request budgets of the accounts in Redis, one key per account that every server spends from. Each call is
/// one script run (GCRA: the key holds the time at which the account's budget would be full again), so two servers
/// spending at once cannot both take the last call, and the key expires when that time is reached: an account at
/// rest costs nothing. Time is Redis's own clock, so servers whose clocks drift still count alike.
/// </summary>
public sealed class RedisAccountBudget : IAccountBudget
{
    // KEYS[1]: the account's key. ARGV[1]: microseconds per call refilled. ARGV[2]: the burst.
    // Answers 0 when the call was spent, else the microseconds until the next one is there.
    private const string Spend = """
        local clock = redis.call('TIME')
        local now = tonumber(clock[1]) * 1000000 + tonumber(clock[2])
        local interval = tonumber(ARGV[1])
        local burst = tonumber(ARGV[2])
        local full = tonumber(redis.call('GET', KEYS[1]) or now)
        if full < now then full = now end
        local spent = full + interval
        local wait = spent - burst * interval - now
        if wait > 0 then return math.ceil(wait) end
        redis.call('SET', KEYS[1], string.format('%.0f', spent), 'PX', string.format('%.0f', math.ceil((spent - now) / 1000)))
        return 0
        """;

    private readonly IConnectionMultiplexer _redis;
    private readonly string _prefix;

    /// <summary>Budgets under keys that start with <paramref name="prefix"/>; the connection stays its owner's.</summary>
    public RedisAccountBudget(IConnectionMultiplexer redis, string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        _redis = redis;
        _prefix = prefix;
    }

    /// <inheritdoc/>
    public async ValueTask<TimeSpan?> TrySpendAsync(long accountId, int perSecond, int burst, CancellationToken cancellation = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSecond, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(burst, 1);
        // A lost connection fails at once, so that the caller counts alone instead of waiting out the command timeout.
        if (!_redis.IsConnected)
            throw new RedisConnectionException(ConnectionFailureType.UnableToConnect, "Not connected to Redis.");
        var interval = 1_000_000.0 / perSecond;
        var answer = await _redis.GetDatabase().ScriptEvaluateAsync(Spend,
            [$"{_prefix}:{accountId.ToString(CultureInfo.InvariantCulture)}"],
            [interval.ToString("R", CultureInfo.InvariantCulture), burst]).WaitAsync(cancellation).ConfigureAwait(false);
        var waitMicroseconds = (long)answer;
        return waitMicroseconds <= 0 ? null : TimeSpan.FromMicroseconds(waitMicroseconds);
    }
}
