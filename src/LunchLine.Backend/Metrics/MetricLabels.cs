using System.Collections.Frozen;
using System.Reflection;

namespace LunchLine.Backend.Metrics;

/// <summary>
/// The label values the meter may carry. Whatever a caller sends is looked up in a fixed set and answered with
/// the set's own string, so the number of series stays what this code knows, however many names arrive.
/// </summary>
public static class MetricLabels
{
    /// <summary>The operation label of a name the core does not answer.</summary>
    public const string UnknownOperation = "unknown";

    /// <summary>The status label of a code outside <see cref="StatusCodes"/>.</summary>
    public const string OtherStatus = "other";

    // Every wire name of the contract: the core's operation table is made of them.
    private static readonly FrozenDictionary<string, string> Operations = typeof(Backend.Operations)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => string.Intern((string)f.GetRawConstantValue()!))
        .ToFrozenDictionary(name => name, name => name, StringComparer.Ordinal);

    /// <summary>The status codes the core answers with.</summary>
    public static readonly FrozenSet<string> StatusCodes =
        FrozenSet.Create(StringComparer.Ordinal, "200", "204", "400", "401", "403", "404", "408", "409", "413", "429", "500", "503");

    private static readonly FrozenSet<string> Stores = FrozenSet.Create(StringComparer.Ordinal, "sqlite", "postgres");

    /// <summary>Every operation name a series may carry, <see cref="UnknownOperation"/> aside.</summary>
    public static IReadOnlyCollection<string> OperationNames => Operations.Keys;

    /// <summary>The operation's label: its own name when it is one of the contract's, else <see cref="UnknownOperation"/>.</summary>
    public static string Operation(string? name) => name is not null && Operations.TryGetValue(name, out var known) ? known : UnknownOperation;

    /// <summary>The status code's label: the code when known, else <see cref="OtherStatus"/>.</summary>
    public static string StatusCode(string? code) => code is not null && StatusCodes.TryGetValue(code, out var known) ? known : OtherStatus;

    /// <summary>The store's label: its kind when known, else "other".</summary>
    public static string Store(string? kind) => kind is not null && Stores.TryGetValue(kind, out var known) ? known : "other";

    /// <summary>The label of a part that calls Redis.</summary>
    public static string Of(RedisPart part) => part switch
    {
        RedisPart.Ranks => "ranks",
        RedisPart.Revocations => "revocations",
        RedisPart.Budgets => "budgets",
        _ => "other",
    };

    /// <summary>The label of a refusal's reason.</summary>
    public static string Of(RefusalReason reason) => reason switch
    {
        RefusalReason.AddressRate => "address_rate",
        RefusalReason.PlayerRate => "player_rate",
        RefusalReason.PlayerQueue => "player_queue",
        RefusalReason.SignInQueue => "sign_in_queue",
        RefusalReason.LoginLockout => "login_lockout",
        _ => "other",
    };
}
