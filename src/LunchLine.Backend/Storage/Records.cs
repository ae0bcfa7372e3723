namespace LunchLine.Backend.Storage;

/// <summary>Account kinds; guest and custom accounts answer the subscription type "customSignUp".</summary>
public static class AccountKinds
{
    /// <summary>A guest, known by a key kept on the device.</summary>
    public const string Guest = "guest";
    /// <summary>An id and password.</summary>
    public const string Custom = "custom";
    /// <summary>Signed in with Google.</summary>
    public const string Google = "google";
    /// <summary>Signed in with Apple.</summary>
    public const string Apple = "apple";
}

/// <summary>A stored account. Secrets are kept only as hashes.</summary>
public sealed class AccountRecord
{
    /// <summary>The internal id; never shown to players.</summary>
    public long Id { get; set; }

    /// <summary>The player's public key, the owner key of their rows.</summary>
    public string InDate { get; set; } = "";
    /// <summary>How the account signs in (see <see cref="AccountKinds"/>).</summary>
    public string Kind { get; set; } = AccountKinds.Guest;
    /// <summary>The login id of a custom account.</summary>
    public string? LoginId { get; set; }
    /// <summary>The password hash of a custom account.</summary>
    public string? PasswordHash { get; set; }
    /// <summary>The hash of a guest account's key.</summary>
    public string? GuestKeyHash { get; set; }
    /// <summary>The provider of a federated account.</summary>
    public string? FederationProvider { get; set; }
    /// <summary>The provider's subject of a federated account.</summary>
    public string? FederationSubject { get; set; }
    /// <summary>The nickname as the player typed it.</summary>
    public string? Nickname { get; set; }

    /// <summary>Case-folded nickname that carries the uniqueness constraint.</summary>
    public string? NicknameKey { get; set; }
    /// <summary>The e-mail address for password resets.</summary>
    public string? Email { get; set; }
    /// <summary>When the account was made (Unix ms).</summary>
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
