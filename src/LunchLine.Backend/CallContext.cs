namespace LunchLine.Backend;

/// <summary>
/// Who is calling: the app's proof (application id and signature key), the player's bearer token
/// when signed in, and the caller's address for rate limits and logs.
/// </summary>
public sealed record CallContext(string? AppId, string? SignatureKey, string? BearerToken = null, string? RemoteAddress = null);
