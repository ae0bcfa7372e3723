using LunchLine.Backend.Ranks;
using LunchLine.Backend.Redis;

namespace LunchLine.Backend.Tests;

/// <summary>
/// The rank stores the rank behaviour runs on: this process's trees always; Redis sorted sets when
/// LUNCHLINE_TEST_REDIS names a server, each test under keys of its own.
/// </summary>
public static class TestRankStores
{
    public const string RedisVariable = "LUNCHLINE_TEST_REDIS";

    public static readonly TheoryData<string> Kinds = new() { "memory", "redis" };

    /// <summary>Every database store with every rank store.</summary>
    public static readonly TheoryData<string, string> StoresAndKinds = new()
    {
        { "sqlite", "memory" }, { "sqlite", "redis" }, { "postgres", "memory" }, { "postgres", "redis" },
    };

    private static readonly string Run = "lunchline-test-" + Guid.NewGuid().ToString("N")[..8];

    public static string? RedisServer => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } s ? s : null;

    public static string NewPrefix() => Run + ":" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>A rank store of the kind over <paramref name="prefix"/>'s keys; skips the test when Redis is not configured.</summary>
    public static IRankStore Create(string kind, string prefix)
    {
        if (kind == "memory")
            return new MemoryRankStore();
        Skip.If(RedisServer is null, $"Redis tests need {RedisVariable} (for example \"127.0.0.1:6379\").");
        return RedisRankStore.Connect(RedisServer!, prefix);
    }
}
