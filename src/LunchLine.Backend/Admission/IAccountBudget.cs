namespace LunchLine.Backend.Admission;

/// <summary>
/// Where the request budgets of the accounts are counted: calls per second refilled up to a burst, per account.
/// Servers that share one budget spend from the same count, so N servers together allow a player what one does.
/// </summary>
public interface IAccountBudget
{
    /// <summary>
    /// Spends one call of the account's budget, which refills <paramref name="perSecond"/> calls a second up to
    /// <paramref name="burst"/>: null when the call was spent, else how long until the next one is there. Throws when
    /// the budget cannot be asked now.
    /// </summary>
    ValueTask<TimeSpan?> TrySpendAsync(long accountId, int perSecond, int burst, CancellationToken cancellation = default);
}
