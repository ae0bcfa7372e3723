namespace LunchLine.Platform.Services;

/// <summary>What the app asks of the device besides drawing and sound.</summary>
public interface IAppServices
{
    /// <summary>Asks the host to end the app (the host runs the engine's quit notices before it exits).</summary>
    void Quit();

    /// <summary>A stable identifier of this device (installation), the same on every start.</summary>
    string DeviceId { get; }

    /// <summary>True while the app has the focus.</summary>
    bool IsFocused { get; }
}
