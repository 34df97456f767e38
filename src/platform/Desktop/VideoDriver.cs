using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// The window library's video driver. Without a display it quietly falls back to one that draws nowhere
/// ("offscreen", "dummy"), and the game would run unseen; a window host refuses that unless the driver was named
/// on purpose (SDL_VIDEODRIVER, as tests and benchmarks do).
/// </summary>
public static class VideoDriver
{
    private static readonly string[] Unseen = { "offscreen", "dummy", "evdev" };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentDriver();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    private static IntPtr Export(string function)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        if (!NativeLibrary.TryLoad(name, typeof(VideoDriver).Assembly, null, out var library)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(library, function, out var export) ? export : IntPtr.Zero;
    }

    /// <summary>The driver in use, or null when the library cannot be asked.</summary>
    public static string Current()
    {
        var export = Export("SDL_GetCurrentVideoDriver");
        return export == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<CurrentDriver>(export)());
    }

    /// <summary>
    /// Before the window is made, on Linux: with no display named at all there is nothing to try; with only an X
    /// display the X driver is chosen outright, so a display that does not answer fails instead of falling back
    /// (and the Wayland probe prints nothing of its own).
    /// </summary>
    public static void Choose()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x && !wayland) throw new NoDisplayException("no display to show a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)");
        var export = Export("SDL_SetHint");
        if (x && !wayland && export != IntPtr.Zero) Marshal.GetDelegateForFunctionPointer<SetHint>(export)("SDL_VIDEODRIVER", "x11");
    }

    /// <summary>Throws when the window went to a driver that shows nothing and nobody asked for one.</summary>
    public static void EnsureShown()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        if (Export("SDL_GetCurrentVideoDriver") == IntPtr.Zero) return;
        var driver = Current();
        if (driver == null)
            throw new NoDisplayException($"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer");
        if (Array.IndexOf(Unseen, driver) >= 0)
            throw new NoDisplayException($"no display to show a window on (the window system fell back to '{driver}'; DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY")}')");
    }
}

/// <summary>There is no display where a window could be seen.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
