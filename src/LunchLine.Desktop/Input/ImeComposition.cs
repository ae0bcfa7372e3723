using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace LunchLine.Desktop.Input;

/// <summary>
/// The input method's composition (the Hangul syllable being built before it is committed). The window library
/// reports it as SDL text-editing events, which MonoGame does not pass on; an event watch on SDL picks them up.
/// The watch runs inside the window's event pump, on the game's own thread, so the last composition is simply kept
/// for the next frame. Where SDL cannot be reached the game goes on without a composition display.
/// </summary>
internal sealed class ImeComposition : IDisposable
{
    private const uint SdlTextEditing = 0x302;

    // SDL_TextEditingEvent: type, timestamp, windowID (3 x Uint32), then char text[32] in UTF-8.
    private const int TextOffset = 12;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchCall(EventFilter filter, IntPtr userdata);

    private readonly EventFilter _filter;
    private readonly EventWatchCall _remove;
    private string? _composition;

    private ImeComposition(EventWatchCall add, EventWatchCall remove)
    {
        // Kept in a field: SDL holds only the pointer, the delegate must outlive the watch.
        _filter = OnEvent;
        _remove = remove;
        add(_filter, IntPtr.Zero);
    }

    /// <summary>Starts watching; null (logged) when the window library is not SDL or cannot be found.</summary>
    public static ImeComposition? TryStart(ILogger log)
    {
        if (!TryLoadSdl(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var remove))
        {
            log.LogInformation("No input method composition display: the window library's events cannot be watched");
            return null;
        }
        return new ImeComposition(Marshal.GetDelegateForFunctionPointer<EventWatchCall>(add), Marshal.GetDelegateForFunctionPointer<EventWatchCall>(remove));
    }

    /// <summary>The composition reported since the last call, if it changed.</summary>
    public bool TryTake(out string composition)
    {
        composition = _composition ?? string.Empty;
        var changed = _composition is not null;
        _composition = null;
        return changed;
    }

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == SdlTextEditing)
            _composition = Marshal.PtrToStringUTF8(sdlEvent + TextOffset) ?? string.Empty;
        return 1;
    }

    private static bool TryLoadSdl(out IntPtr sdl)
    {
        var framework = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib" })
        {
            if (NativeLibrary.TryLoad(name, framework, null, out sdl))
                return true;
        }
        var bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0");
        return NativeLibrary.TryLoad(bundled, out sdl);
    }

    public void Dispose() => _remove(_filter, IntPtr.Zero);
}
