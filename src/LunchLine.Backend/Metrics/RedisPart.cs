namespace LunchLine.Backend.Metrics;

/// <summary>What a Redis call was for.</summary>
public enum RedisPart
{
    /// <summary>The shared rank tables.</summary>
    Ranks,

    /// <summary>The shared record of ended sessions.</summary>
    Revocations,

    /// <summary>The shared per-account request budgets.</summary>
    Budgets,
}
