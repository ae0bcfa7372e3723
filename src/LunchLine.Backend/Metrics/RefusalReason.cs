namespace LunchLine.Backend.Metrics;

/// <summary>Why a call was refused with "429" before any of its work ran.</summary>
public enum RefusalReason
{
    /// <summary>The caller's address spent its request budget (the server's limiter).</summary>
    AddressRate,

    /// <summary>The player spent their request budget.</summary>
    PlayerRate,

    /// <summary>Too many of the player's calls were already waiting for their turn.</summary>
    PlayerQueue,

    /// <summary>Too many sign-ins were already waiting for a password hashing slot.</summary>
    SignInQueue,

    /// <summary>The login id is locked after too many failed passwords.</summary>
    LoginLockout,
}
