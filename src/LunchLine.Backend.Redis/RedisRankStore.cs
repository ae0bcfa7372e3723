using System.Globalization;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Storage;
using StackExchange.Redis;

namespace LunchLine.Backend.Redis;

/// <summary>
/// Rank tables in Redis sorted sets, shared by every server: a score one server acknowledges is ranked for all
/// of them at once. All members of a table's set have score 0 and are ordered by their bytes, each a fixed-width
/// key of (inverted score, time of the score, account id): exact for every whole score, where a double score
/// could not hold a score and its time together. A hash beside the set finds a player's member.
/// </summary>
public sealed class RedisRankStore : IRankStore
{
    private const int Width = 19;

    // Sets the player's member unless the member held is of a later score (another server wrote it meanwhile,
    // or a fill read an older row). Times are fixed-width digits, so comparing them as strings is exact.
    private const string SetScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old then
          if string.sub(old, 20, 38) > ARGV[3] then return 0 end
          redis.call('ZREM', KEYS[1], old)
        end
        redis.call('ZADD', KEYS[1], 0, ARGV[2])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
        return 1
        """;

    private const string FindScript = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return false end
        return {m, redis.call('ZRANK', KEYS[1], m)}
        """;

    private const string RemoveScript = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return 0 end
        redis.call('ZREM', KEYS[1], m)
        redis.call('HDEL', KEYS[2], ARGV[1])
        return 1
        """;

    private readonly IConnectionMultiplexer _redis;
    private readonly bool _ownsConnection;
    private readonly string _prefix;

    /// <summary>Rank tables under keys that start with <paramref name="prefix"/>; the store closes the connection when it owns it.</summary>
    public RedisRankStore(IConnectionMultiplexer redis, string prefix, bool ownsConnection)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        _redis = redis;
        _prefix = prefix;
        _ownsConnection = ownsConnection;
    }

    /// <summary>Connects to <paramref name="configuration"/> (for example "127.0.0.1:6379,password=..."); reconnects by itself after a lost connection.</summary>
    public static RedisRankStore Connect(string configuration, string prefix = "lunchline:ranks")
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        return new RedisRankStore(ConnectionMultiplexer.Connect(options), prefix, ownsConnection: true);
    }

    /// <inheritdoc/>
    public string Kind => "redis";

    /// <inheritdoc/>
    public async ValueTask ProbeAsync()
    {
        // A lost connection is reported at once, not after the command timeout a ping would wait out.
        if (!_redis.IsConnected)
            throw new RedisConnectionException(ConnectionFailureType.UnableToConnect, "Not connected to Redis.");
        await Db.PingAsync().ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public bool Shared => true;

    private IDatabase Db => _redis.GetDatabase();

    // One hash tag per table keeps a table's keys in one slot, so the scripts also run on a Redis cluster.
    private RedisKey[] Keys(string table) => [$"{{{_prefix}:{table}}}:order", $"{{{_prefix}:{table}}}:members"];

    private RedisKey FilledKey(string table) => $"{{{_prefix}:{table}}}:filled";

    /// <inheritdoc/>
    public async ValueTask<bool> NeedsFillAsync(string table) => !await Db.KeyExistsAsync(FilledKey(table)).ConfigureAwait(false);

    /// <summary>
    /// Merges the database's scores into the table, each only over an older one, and marks the table filled:
    /// ranks stay answered meanwhile, and scores other servers set during the fill are kept.
    /// </summary>
    public void Fill(string table, IEnumerable<IReadOnlyList<RankEntryRecord>> entries)
    {
        var db = Db;
        var keys = Keys(table);
        foreach (var batch in entries)
        {
            var sent = new Task[batch.Count];
            for (var i = 0; i < batch.Count; i++)
                sent[i] = db.ScriptEvaluateAsync(SetScript, keys, SetArgs(batch[i].AccountId, batch[i].Score, batch[i].UpdatedAt));
            Task.WaitAll(sent);
        }
        db.StringSet(FilledKey(table), "1");
    }

    /// <inheritdoc/>
    public async ValueTask SetAsync(string table, long accountId, long score, long updatedAt) =>
        await Db.ScriptEvaluateAsync(SetScript, Keys(table), SetArgs(accountId, score, updatedAt)).ConfigureAwait(false);

    /// <inheritdoc/>
    public async ValueTask RemoveAsync(string table, long accountId) =>
        await Db.ScriptEvaluateAsync(RemoveScript, Keys(table), [Digits(accountId)]).ConfigureAwait(false);

    /// <inheritdoc/>
    public async ValueTask<RankedEntry?> FindAsync(string table, long accountId)
    {
        var found = await Db.ScriptEvaluateAsync(FindScript, Keys(table), [Digits(accountId)]).ConfigureAwait(false);
        if (found.IsNull)
            return null;
        var parts = (RedisResult[])found!;
        var (id, score) = Decode((string)parts[0]!);
        return new RankedEntry(id, score, checked((int)(long)parts[1] + 1));
    }

    /// <inheritdoc/>
    public async ValueTask<IReadOnlyList<RankedEntry>> TopAsync(string table, int limit)
    {
        if (limit <= 0)
            return [];
        var members = await Db.SortedSetRangeByRankAsync(Keys(table)[0], 0, limit - 1, Order.Ascending).ConfigureAwait(false);
        var top = new List<RankedEntry>(members.Length);
        foreach (var member in members)
        {
            var (id, score) = Decode(member!);
            top.Add(new RankedEntry(id, score, top.Count + 1));
        }
        return top;
    }

    /// <inheritdoc/>
    public async ValueTask<long> CountAsync(string table) => await Db.SortedSetLengthAsync(Keys(table)[0]).ConfigureAwait(false);

    private static RedisValue[] SetArgs(long accountId, long score, long updatedAt)
    {
        if (score < 0 || updatedAt < 0 || accountId < 0)
            throw new ArgumentOutOfRangeException(nameof(score), "Ranked scores, times and account ids are never negative.");
        var time = Digits(updatedAt);
        return [Digits(accountId), Digits(long.MaxValue - score) + time + Digits(accountId), time];
    }

    private static string Digits(long value) => value.ToString("D" + Width, CultureInfo.InvariantCulture);

    private static (long AccountId, long Score) Decode(string member) =>
        (long.Parse(member.AsSpan(2 * Width, Width), CultureInfo.InvariantCulture),
         long.MaxValue - long.Parse(member.AsSpan(0, Width), CultureInfo.InvariantCulture));

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_ownsConnection)
            _redis.Dispose();
    }
}
