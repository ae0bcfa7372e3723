namespace LunchLine.Platform.Backend;

/// <summary>Settings of the client SDK.</summary>
public sealed class BackendClientOptions
{
    /// <summary>How long a call waits for its answer before it fails with "408".</summary>
    public TimeSpan TimeOut { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Folder of the stored guest identity and the stored sign-in (the user's data folder).</summary>
    public string DataFolder { get; set; } = "";
}
