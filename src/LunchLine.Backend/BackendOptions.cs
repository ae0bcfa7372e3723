namespace LunchLine.Backend;

/// <summary>Settings of the backend service. Keys and secrets come from configuration, never from code.</summary>
public sealed class BackendOptions
{
    /// <summary>The client application id the app proves on every call.</summary>
    public string AppId { get; set; } = "";

    /// <summary>The app's signature key; compared in constant time, never logged.</summary>
    public string SignatureKey { get; set; } = "";

    /// <summary>How long an access token works.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(12);
    /// <summary>How long a refresh token works.</summary>
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary>PBKDF2-SHA256 iterations for custom passwords.</summary>
    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>Failed custom logins of one id, within <see cref="LockoutWindow"/>, that lock it.</summary>
    public int LockoutFailures { get; set; } = 5;
    /// <summary>The span in which failed logins of one id are counted.</summary>
    public TimeSpan LockoutWindow { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>How long an id stays locked after too many failures.</summary>
    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Identity providers whose ID tokens sign players in ("google", "apple").</summary>
    public List<IdentityProviderOptions> IdentityProviders { get; set; } = [];

    /// <summary>Player tables and the columns they accept; nothing else can be read or written.</summary>
    public List<TableOptions> Tables { get; set; } = DefaultTables();

    /// <summary>Folder with the seed data (ids, stage chart, draw tables); imported at start when set.</summary>
    public string? SeedFolder { get; set; }

    /// <summary>Rank tables; the seed data's rank table is added when it is not listed here.</summary>
    public List<RankTableOptions> RankTables { get; set; } = [];

    /// <summary>
    /// How often rank trees take in scores written by other servers over the same database; null (the
    /// default) for a single server or the embedded service, where every score passes through this core.
    /// </summary>
    public TimeSpan? RankRefreshInterval { get; set; }

    /// <summary>A player's request budget: calls per second refilled, and the burst allowed at once; 0 for no budget (the embedded service).</summary>
    public int PlayerRequestsPerSecond { get; set; }
    /// <summary>Calls a player may make at once before the budget holds them.</summary>
    public int PlayerRequestBurst { get; set; }

    /// <summary>A player's calls waiting for their turn at once on one server; beyond it they are refused with "429".</summary>
    public int PlayerQueueLimit { get; set; } = 64;

    /// <summary>Password hashes computed at once; a sign-in storm then cannot take every core from the other players.</summary>
    public int MaxConcurrentPasswordHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Sign-ins waiting for a hashing slot; beyond it they are refused with "429".</summary>
    public int MaxQueuedPasswordHashes { get; set; } = Math.Max(4, Environment.ProcessorCount);

    /// <summary>Largest page of rows a read returns.</summary>
    public int MaxRowsPerRead { get; set; } = 100;

    /// <summary>Largest number of cards one draw may ask for.</summary>
    public int MaxDrawCount { get; set; } = 100;

    /// <summary>The game's tables: Data (one row a player) and Item (cards, found by their "itemID").</summary>
    public static List<TableOptions> DefaultTables() =>
    [
        new TableOptions
        {
            Name = "Data",
            OneRowPerOwner = true,
            Columns = ["Cash", "Coin", "Score", "score", "MagicLadleLevel", "BonusTimeLevel", "BalLevel", "GuguLevel", "adCount", "lastAdDay"],
        },
        new TableOptions
        {
            Name = "Item",
            Columns = ["itemID", "ItemID", "count", "star", "reward1", "reward2", "reward3", "reward4", "reward5"],
            MaxRowsPerOwner = 1000,
            LookupColumn = "itemID",
        },
    ];
}

/// <summary>One player table: its name, the columns it accepts and its row limits.</summary>
public sealed class TableOptions
{
    /// <summary>The table's name as the game calls it.</summary>
    public string Name { get; set; } = "";
    /// <summary>The columns a row may have.</summary>
    public List<string> Columns { get; set; } = [];

    /// <summary>True when every player has at most one row (an insert over an existing row is refused).</summary>
    public bool OneRowPerOwner { get; set; }

    /// <summary>Most rows one player may have in the table.</summary>
    public int MaxRowsPerOwner { get; set; } = 1;

    /// <summary>The column rows are usually found by (a card's "itemID"); the store keeps it indexed, so such a write reads only the rows it touches.</summary>
    public string? LookupColumn { get; set; }
}

/// <summary>A rank table: it ranks one number column of a player table.</summary>
public sealed class RankTableOptions
{
    /// <summary>The rank table's id as the game calls it.</summary>
    public string Id { get; set; } = "";
    /// <summary>The player table whose column is ranked.</summary>
    public string Table { get; set; } = "Data";
    /// <summary>The number column that is ranked.</summary>
    public string Column { get; set; } = "Score";
}
