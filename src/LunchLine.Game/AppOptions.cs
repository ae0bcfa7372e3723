namespace LunchLine.Game;

/// <summary>
/// What a host tells the app at start-up. The desktop fills it from its command line and settings;
/// tests build it directly. Every field is optional: the defaults are an ordinary player's start.
/// </summary>
public sealed record AppOptions
{
    /// <summary>Scene to start in instead of the splash (developer shortcut).</summary>
    public string? Scene { get; init; }

    /// <summary>Locale to select at start ("ko", "en"); null keeps the player's stored choice.</summary>
    public string? Locale { get; init; }

    /// <summary>
    /// How the game reaches its backend service: the host builds the transport (the embedded service or the
    /// remote server). Null leaves the game without a service: its start shows the error popup.
    /// </summary>
    public Online.BackendConnection? Backend { get; init; }

    /// <summary>Let a bot play the game like a person.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Open the picture gallery instead of the game (art review).</summary>
    public bool Gallery { get; init; }

    /// <summary>
    /// Page the gallery opens at: a page number (1 is the first) or a word of the page's heading ("pupil1",
    /// "sounds"); null, or a word no heading holds, opens the first page.
    /// </summary>
    public string? GalleryPage { get; init; }

    /// <summary>Seed of the app's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>How advertisements behave: as the ads SDK stand-in fills them, off, every load failing, or every load filled.</summary>
    public AdsMode Ads { get; init; } = AdsMode.Normal;

    /// <summary>Settings supplied with the build (accounts with outside services).</summary>
    public AppSettings Settings { get; init; } = new();
}
