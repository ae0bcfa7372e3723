using LunchLine.Platform.Services;

namespace LunchLine.Desktop;

/// <summary>What the app may ask of the desktop itself: to close, whether it has the focus, the device's id.</summary>
internal sealed class DesktopAppServices : IAppServices
{
    private readonly Microsoft.Xna.Framework.Game _window;

    public DesktopAppServices(Microsoft.Xna.Framework.Game window, string deviceId)
    {
        _window = window;
        DeviceId = deviceId;
    }

    public string DeviceId { get; }

    public bool IsFocused => _window.IsActive;

    /// <summary>Closes the window at the end of this frame; the engine's quit hooks run as it closes.</summary>
    public void Quit() => _window.Exit();
}
