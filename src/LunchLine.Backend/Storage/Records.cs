namespace LunchLine.Backend.Storage;

/// <summary>Account kinds; guest and custom accounts answer the subscription type "customSignUp".</summary>
public static class AccountKinds
{
    public const string Guest = "guest";
    public const string Custom = "custom";
    public const string Google = "google";
    public const string Apple = "apple";
}

/// <summary>A stored account. Secrets are kept only as hashes.</summary>
public sealed class AccountRecord
{
    public long Id { get; set; }

    /// <summary>The player's public key, the owner key of their rows.</summary>
    public string InDate { get; set; } = "";
    public string Kind { get; set; } = AccountKinds.Guest;
    public string? LoginId { get; set; }
    public string? PasswordHash { get; set; }
    public string? GuestKeyHash { get; set; }
    public string? FederationProvider { get; set; }
    public string? FederationSubject { get; set; }
    public string? Nickname { get; set; }

    /// <summary>Case-folded nickname that carries the uniqueness constraint.</summary>
    public string? NicknameKey { get; set; }
    public string? Email { get; set; }
    public long CreatedAt { get; set; }
}

/// <summary>A signed-in session: one access token and one refresh token, both stored hashed.</summary>
public sealed record SessionRecord(string Id, long AccountId, string AccessHash, long AccessExpires, string RefreshHash, long RefreshExpires);

/// <summary>A stored table row; <see cref="Version"/> grows with every write.</summary>
public sealed record RowRecord(long Id, string Table, long OwnerId, string InDate, string Cells, long Version);

/// <summary>A card of a draw table with its weight.</summary>
public sealed record DrawCardRecord(string ItemId, string Star, int Weight);

/// <summary>A player's score on a rank table; ties rank the earlier score first.</summary>
public sealed record RankEntryRecord(long AccountId, long Score, long UpdatedAt);

/// <summary>A mail the service would send (password resets), kept for the operator.</summary>
public sealed record OutboxRecord(long Id, string To, string Subject, string Body, long CreatedAt);
