using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Services;

/// <summary>
/// The app services of a host: the quit request is handed to the host's callback (or just recorded), the device
/// id is made once and kept in a file of the data folder.
/// </summary>
public sealed class AppServices : IAppServices
{
    /// <summary>The file, inside the data folder, that holds the device id.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly Action? _onQuit;

    /// <summary>App services with a fixed device id (tests and headless runs).</summary>
    public AppServices(string deviceId, Action? onQuit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        DeviceId = deviceId;
        _onQuit = onQuit;
    }

    /// <summary>App services whose device id lives in <paramref name="dataFolder"/>; a missing or unreadable id file gets a new id.</summary>
    public AppServices(string dataFolder, ILogger logger, Action? onQuit = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(logger);
        DeviceId = LoadOrCreateDeviceId(dataFolder, logger);
        _onQuit = onQuit;
    }

    /// <inheritdoc/>
    public string DeviceId { get; }

    /// <inheritdoc/>
    public bool IsFocused { get; set; } = true;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        _onQuit?.Invoke();
    }

    private static string LoadOrCreateDeviceId(string dataFolder, ILogger logger)
    {
        var path = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                    return stored;
                logger.LogWarning("The device id file {Path} is not valid; making a new id", path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The device id file {Path} could not be read ({Reason}); making a new id", path, e.Message);
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("The device id could not be stored in {Path} ({Reason}); it will change on the next start", path, e.Message);
        }
        return id;
    }
}
