using LunchLine.Backend;
using LunchLine.Backend.Accounts;
using LunchLine.Backend.Admission;
using LunchLine.Backend.Ranks;
using LunchLine.Backend.Redis;
using LunchLine.Backend.Storage;
using StackExchange.Redis;

namespace LunchLine.Server;

/// <summary>Where the service keeps its data: "sqlite" with a file path, or "postgres" with a connection string.</summary>
public sealed class StoreSettings
{
    public string Kind { get; set; } = "sqlite";
    public string Path { get; set; } = "lunchline-server.db";
    public string ConnectionString { get; set; } = "";

    /// <summary>SQLite only: "Full" (flush every commit; the default) or "Normal" (survives a killed process, not a power loss).</summary>
    public SqliteSync Synchronous { get; set; } = SqliteSync.Full;

    public IBackendStore Open() => Kind.ToLowerInvariant() switch
    {
        "sqlite" => new SqliteStore(Path, Synchronous),
        "postgres" or "postgresql" => new PostgresStore(ConnectionString.Length > 0 ? ConnectionString
            : throw new InvalidOperationException("Store:ConnectionString is needed for PostgreSQL.")),
        _ => throw new InvalidOperationException($"Unknown store kind '{Kind}'; use sqlite or postgres."),
    };
}

/// <summary>
/// Where the rank order is kept: "memory" (the default; one server, or several that refresh from the database)
/// or "redis" (Redis sorted sets every server shares, filled from the database when empty).
/// </summary>
public sealed class RankSettings
{
    public string Kind { get; set; } = "memory";

    /// <summary>Start of the rank keys in Redis; servers of one game share it, another game on the same Redis takes its own.</summary>
    public string KeyPrefix { get; set; } = "lunchline:ranks";

    public IRankStore Open(SharedRedis redis) => Kind.ToLowerInvariant() switch
    {
        "memory" => new MemoryRankStore(),
        "redis" => new MeasuredRankStore(new RedisRankStore(redis.Connection
            ?? throw new InvalidOperationException("Redis:Configuration is needed when Ranks:Kind is redis."), KeyPrefix, ownsConnection: false)),
        _ => throw new InvalidOperationException($"Unknown rank store kind '{Kind}'; use memory or redis."),
    };
}

/// <summary>
/// The Redis the servers share, as a StackExchange.Redis configuration string ("host:port,password=..."). When it
/// is set, session ends and the players' request budgets are shared through it whatever keeps the ranks.
/// </summary>
public sealed class RedisSettings
{
    public string Configuration { get; set; } = "";

    /// <summary>Start of the ended-session keys; servers of one game share it, another game on the same Redis takes its own.</summary>
    public string SessionKeyPrefix { get; set; } = "lunchline:sessions";

    /// <summary>Start of the per-account budget keys; servers of one game share it, another game on the same Redis takes its own.</summary>
    public string BudgetKeyPrefix { get; set; } = "lunchline:budget";
}

/// <summary>The one connection to the shared Redis every part of a server uses; none when Redis is not configured.</summary>
public sealed class SharedRedis : IDisposable
{
    public SharedRedis(RedisSettings settings)
    {
        Settings = settings;
        if (settings.Configuration.Length == 0)
            return;
        // Requests await every Redis call (ranks, session ends, budgets), so a waiting call holds no pool thread and
        // the pool's own floor of one thread per core is enough: no floor is raised for Redis.
        var options = ConfigurationOptions.Parse(settings.Configuration);
        // A Redis that is down at start-up is reached later by itself; readiness reports it meanwhile.
        options.AbortOnConnectFail = false;
        Connection = ConnectionMultiplexer.Connect(options);
    }

    public RedisSettings Settings { get; }

    public IConnectionMultiplexer? Connection { get; }

    /// <summary>Session ends shared through Redis, or none (each server remembers its own) without Redis.</summary>
    public ISessionRevocations? Revocations() => Connection is null ? null : new MeasuredSessionRevocations(new RedisSessionRevocations(Connection, Settings.SessionKeyPrefix));

    /// <summary>Players' request budgets counted across servers, or none (each server counts alone) without Redis.</summary>
    public IAccountBudget? AccountBudget() => Connection is null ? null : new MeasuredAccountBudget(new RedisAccountBudget(Connection, Settings.BudgetKeyPrefix));

    public void Dispose() => Connection?.Dispose();
}

/// <summary>The server process itself, behind a balancer: whose forwarded addresses to believe, and how it leaves the pool.</summary>
public sealed class HostSettings
{
    /// <summary>
    /// Proxies whose X-Forwarded-For is believed ("10.0.0.5, 10.0.1.0/24"); empty (the default) believes none, so a
    /// server reached directly counts every caller by its own address.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>
    /// Seconds the server serves on after SIGTERM with /ready at 503, so the balancer's checks take it out of the
    /// pool before it stops taking connections: more than the balancer's check interval times its fall count.
    /// </summary>
    public double DrainSeconds { get; set; } = 5;
}

/// <summary>Request budgets: a token bucket per caller address and one per signed-in player.</summary>
public sealed class RateLimitSettings
{
    public int PerAddressPerSecond { get; set; } = 50;
    public int PerAddressBurst { get; set; } = 100;
    public int PerPlayerPerSecond { get; set; } = 10;
    public int PerPlayerBurst { get; set; } = 30;
}

/// <summary>Reads the service's settings from configuration (appsettings.json, then environment variables, then the command line).</summary>
public static class ServerSettings
{
    public static StoreSettings Store(IConfiguration configuration) => configuration.GetSection("Store").Get<StoreSettings>() ?? new StoreSettings();

    public static RankSettings Ranks(IConfiguration configuration) => configuration.GetSection("Ranks").Get<RankSettings>() ?? new RankSettings();

    public static RedisSettings Redis(IConfiguration configuration) => configuration.GetSection("Redis").Get<RedisSettings>() ?? new RedisSettings();

    public static HostSettings Host(IConfiguration configuration)
    {
        var settings = configuration.GetSection("Server").Get<HostSettings>() ?? new HostSettings();
        // Also taken as a list (a JSON array, or Server__TrustedProxies__0=... in the environment), which would
        // otherwise bind to nothing and trust no proxy without a word.
        var list = configuration.GetSection("Server:TrustedProxies").GetChildren().Select(c => c.Value).OfType<string>().ToList();
        if (list.Count > 0)
            settings.TrustedProxies = string.Join(',', list);
        return settings;
    }

    public static RateLimitSettings RateLimits(IConfiguration configuration) => configuration.GetSection("RateLimits").Get<RateLimitSettings>() ?? new RateLimitSettings();

    public static BackendOptions Backend(IConfiguration configuration)
    {
        var options = new BackendOptions();
        configuration.GetSection("Backend").Bind(options);
        if (configuration.GetSection("Backend:Tables").Exists())
        {
            // Binding appends configured tables to the defaults; configured ones replace them instead.
            options.Tables = configuration.GetSection("Backend:Tables").Get<List<TableOptions>>() ?? [];
        }
        options.SeedFolder = string.IsNullOrEmpty(options.SeedFolder) ? FindSeedFolder() : System.IO.Path.GetFullPath(options.SeedFolder);
        var limits = RateLimits(configuration);
        options.PlayerRequestsPerSecond = Math.Max(1, limits.PerPlayerPerSecond);
        options.PlayerRequestBurst = Math.Max(1, limits.PerPlayerBurst);
        return options;
    }

    /// <summary>The shipped seed data: "content/backend" beside the binary or in the repository above it.</summary>
    public static string? FindSeedFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content", "backend");
            if (File.Exists(System.IO.Path.Combine(candidate, "ids.json")))
                return candidate;
        }
        return null;
    }
}
