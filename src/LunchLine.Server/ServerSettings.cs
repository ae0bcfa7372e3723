using LunchLine.Backend;
using LunchLine.Backend.Storage;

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
