using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// What the host asks of the window library beyond what MonoGame exposes: the video driver and the window's icon.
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

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WithSurface(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Gives the window its icon from straight RGBA pixels (the window system copies them).</summary>
    public static unsafe void SetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        IntPtr create = Export("SDL_CreateRGBSurfaceFrom"), set = Export("SDL_SetWindowIcon"), free = Export("SDL_FreeSurface");
        if (window == IntPtr.Zero || create == IntPtr.Zero || set == IntPtr.Zero || free == IntPtr.Zero) return;
        fixed (byte* p = rgba)
        {
            // Byte order R, G, B, A in memory, whatever the machine's endianness.
            bool little = BitConverter.IsLittleEndian;
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurface>(create)((IntPtr)p, width, height, 32, width * 4,
                little ? 0x000000ffu : 0xff000000u, little ? 0x0000ff00u : 0x00ff0000u,
                little ? 0x00ff0000u : 0x0000ff00u, little ? 0xff000000u : 0x000000ffu);
            if (surface == IntPtr.Zero) return;
            Marshal.GetDelegateForFunctionPointer<WithSurface>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
        }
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
