namespace LunchLine.Backend;

/// <summary>The signed-in player of a call.</summary>
internal sealed record Player(long AccountId, string InDate, string SessionId);
