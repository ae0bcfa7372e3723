using System.Runtime.InteropServices;

namespace LunchLine.Desktop;

/// <summary>
/// Refuses a window that has no window system behind it. When DISPLAY names no running X server (and
/// no Wayland compositor is there), the window library quietly falls back to an off-screen surface:
/// the game seems to run, but nothing is shown and the back buffer it reads back is half black. A
/// driver chosen on purpose through SDL_VIDEODRIVER is left alone.
/// </summary>
internal static class VideoDriverCheck
{
    private static readonly string[] Headless = ["offscreen", "dummy", "evdev", "KMSDRM"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetDriver();

    /// <summary>Throws <see cref="DesktopStartException"/> when the window library ended up without a window system.</summary>
    public static void EnsureWindowSystem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            return;
        var driver = CurrentDriver();
        if (driver is null || Array.IndexOf(Headless, driver) < 0)
            return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        throw new DesktopStartException(
            $"There is no window system to open the window on: DISPLAY is '{display}', but no X server answers there " +
            $"(the window library fell back to its '{driver}' driver). Start one (for example Xvfb {display} on a machine " +
            "without a screen) or point DISPLAY at a running one.");
    }

    // The window library is loaded already by the time the window exists; null when it cannot be asked.
    private static string? CurrentDriver()
    {
        if (!NativeLibrary.TryLoad("libSDL2-2.0.so.0", typeof(VideoDriverCheck).Assembly, null, out var library))
            return null;
        if (!NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var export))
            return null;
        return Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<GetDriver>(export)());
    }
}

/// <summary>The desktop cannot start for a reason the player can fix; its message says which.</summary>
internal sealed class DesktopStartException(string message) : Exception(message);
