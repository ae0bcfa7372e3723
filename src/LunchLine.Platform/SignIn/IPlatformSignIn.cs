namespace LunchLine.Platform.SignIn;

/// <summary>
/// The device's sign-in screen of an identity provider (Google sign-in, Sign in with Apple). It opens over
/// the app, takes the app focus while the player chooses and gives it back, then reports once through
/// <see cref="Completed"/>.
/// </summary>
public interface IPlatformSignIn
{
    /// <summary>
    /// Opens the sign-in screen of <paramref name="provider"/> for the app's <paramref name="clientId"/>; false, with a
    /// reason for the log in <paramref name="error"/>, when it cannot be opened (then <see cref="Completed"/> is not raised).
    /// </summary>
    bool Start(string provider, string clientId, out string error);

    /// <summary>Raised once per started sign-in, after the app has the focus back.</summary>
    event Action<SignInResult>? Completed;
}

/// <summary>What a sign-in screen reported: an ID token and the provider's user id, or why there is none.</summary>
public sealed record SignInResult(string Provider, bool IsSuccess, string ErrorMessage, string? IdToken, string? UserId)
{
    /// <summary>The player closed the sign-in without choosing an account.</summary>
    public static SignInResult Cancelled(string provider) => new(provider, false, "The player closed the sign-in.", null, null);

    // The token signs the player in: it must not reach a log line through the record's printout.
    /// <inheritdoc/>
    public override string ToString() => $"SignInResult {{ {Provider}, {(IsSuccess ? "signed in" : ErrorMessage)} }}";
}

/// <summary>The identity providers the app signs in with; the names the backend knows them by.</summary>
public static class SignInProviders
{
    /// <summary>Sign-in with Google.</summary>
    public const string Google = "google";
    /// <summary>Sign in with Apple.</summary>
    public const string Apple = "apple";
}
