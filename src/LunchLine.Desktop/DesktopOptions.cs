using LunchLine.Game;

namespace LunchLine.Desktop;

/// <summary>How the desktop host runs: its own switches plus what it passes on to the app.</summary>
public sealed record DesktopOptions
{
    /// <summary>Folder of the key/value store file and the device id.</summary>
    public required string DataDir { get; init; }

    /// <summary>PNG file to write from the back buffer, or null.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Seconds after the first frame at which the screenshot is taken (the first frame from then on with every picture made, within five seconds).</summary>
    public double ScreenshotAt { get; init; } = 2;

    /// <summary>Seconds after the first frame at which the host closes itself, or null to run until closed.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>
    /// Step the game by exactly 1/60 s a frame as fast as the window presents frames (no vertical
    /// sync, no frame pacing), with <see cref="ScreenshotAt"/> and <see cref="QuitAfter"/> counted in
    /// game seconds: a whole game in a real window in a fraction of its time. Sounds play in real time.
    /// </summary>
    public bool FastForward { get; init; }

    /// <summary>Log frame-time and allocation figures every second and at each scene change.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Initial window client size in pixels (portrait).</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>What the app itself is told (scene, locale, backend, bot, seed; its settings come from <see cref="Settings"/>).</summary>
    public AppOptions App { get; init; } = new();

    /// <summary>
    /// The build's settings (see DesktopSettings), read on a worker while the window opens and
    /// waited for once the engine starts; null keeps those <see cref="App"/> holds.
    /// </summary>
    public Task<AppSettings>? Settings { get; init; }

    /// <summary>The user's own data folder for LunchLine (~/.local/share/LunchLine on Linux).</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "LunchLine");
}
