using System.Globalization;
using LunchLine.Platform.Backend;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

public sealed partial class ServerManager
{
    /// <summary>True when the service is initialised and answers a server-time request.</summary>
    public bool CheckNetworkConnected() => IsServiceInitialized && CheckNetworkStatus();

    /// <summary>The server-time request alone.</summary>
    public bool CheckNetworkStatus() => Client.Call(BackendRequest.GetServerTime()).IsSuccess;

    /// <summary>The server's day of the month (1 to 31) in the device's time zone; 0 when the time cannot be read.</summary>
    public int GetServerTimeDay() => ReadServerTime() is { } time ? time.Day : 0;

    /// <summary>The server's date in the device's time zone as the number yyyymmdd (20261224); 0 when the time cannot be read.</summary>
    public int GetServerTimeDate() => ReadServerTime() is { } time ? (time.Year * 10000) + (time.Month * 100) + time.Day : 0;

    private DateTime? ReadServerTime()
    {
        var result = Client.Call(BackendRequest.GetServerTime());
        var text = result.Json?["utcTime"]?.ToString();
        // A zone designator makes the parse convert to local time; without one the text is taken as it stands.
        if (!result.IsSuccess || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            _log.LogWarning("The server time could not be read: {Result}", result);
            return null;
        }
        _log.LogInformation("{Day}", time.Day);
        return time;
    }
}
