namespace LunchLine.Game;

/// <summary>
/// Settings supplied with the build: the app's accounts with outside services. The desktop reads
/// them from appsettings.json beside the binary, overridable by environment variables; secrets never
/// live in code.
/// </summary>
public sealed record AppSettings
{
    public BackendSettings Backend { get; init; } = new();
}

/// <summary>The backend client application's identity.</summary>
public sealed record BackendSettings
{
    /// <summary>Client application identifier.</summary>
    public string AppId { get; init; } = "";

    /// <summary>Signature key proving the app to the backend; never logged.</summary>
    public string SignatureKey { get; init; } = "";

    // A record prints every property; the key must not reach a log line through it.
    public override string ToString() => $"BackendSettings {{ AppId = {AppId}, SignatureKey = {(SignatureKey.Length == 0 ? "(none)" : "(set)")} }}";
}
