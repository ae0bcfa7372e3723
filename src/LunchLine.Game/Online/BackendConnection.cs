using LunchLine.Backend;
using LunchLine.Platform.Backend;
using LunchLine.Platform.Content;

namespace LunchLine.Game.Online;

/// <summary>
/// How the gateway reaches the backend service in this run: the service in-process over a file in the
/// player's data folder (the default), or a remote server. The host fills it in from its options and the
/// settings supplied with the build; the gateway opens the client the first time it starts.
/// </summary>
public sealed record BackendConnection
{
    /// <summary>Folder of the embedded database and the stored sign-in; a temporary folder when empty.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>Base address of a remote server; null means the embedded service.</summary>
    public Uri? Server { get; init; }

    public string AppId { get; init; } = "";

    /// <summary>Proves the app to the service; never logged.</summary>
    public string SignatureKey { get; init; } = "";

    /// <summary>Stage chart identifier.</summary>
    public string ChartId { get; init; } = "";

    /// <summary>Draw table of the one-card draw.</summary>
    public string SingleDrawTableId { get; init; } = "";

    /// <summary>Rank table identifier.</summary>
    public string RankTableId { get; init; } = "";

    /// <summary>Where password resets are sent.</summary>
    public string PasswordResetEmail { get; init; } = "초기화된 비밀번호 받을 이메일 주소";

    /// <summary>The fixed password of the password change; never logged.</summary>
    public string UpdatedPassword { get; init; } = "";

    /// <summary>How long a synchronous call waits.</summary>
    public TimeSpan TimeOut { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Lets tests hand in a client of their own (for example over a store they control).</summary>
    public Func<BackendConnection, IBackendClient>? ClientFactory { get; init; }

    // A record prints every property; the keys must not reach a log line through it.
    public override string ToString() =>
        $"BackendConnection {{ {(Server is null ? "embedded in " + DataFolder : "remote " + Server)}, AppId = {AppId} }}";

    /// <summary>Opens the client this connection describes.</summary>
    public IBackendClient Open()
    {
        if (ClientFactory is not null)
            return ClientFactory(this);
        var folder = DataFolder.Length > 0 ? DataFolder : Path.Combine(Path.GetTempPath(), "LunchLine");
        Directory.CreateDirectory(folder);
        var client = new BackendClientOptions { DataFolder = folder, TimeOut = TimeOut };
        if (Server is not null)
            return BackendClient.Remote(client, Server, AppId, SignatureKey);
        var service = new BackendOptions
        {
            AppId = AppId,
            SignatureKey = SignatureKey,
            SeedFolder = Path.Combine(ContentRoot.Find(), "backend"),
        };
        return BackendClient.Embedded(client, service);
    }
}
