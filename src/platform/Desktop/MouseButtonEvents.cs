using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// Left-button presses and releases as the window system reports them, in order. Polling the mouse once a frame
/// misses a click whose press and release fall between two frames (a touchpad tap, a scripted click); so we watch
/// the events of the SDL library MonoGame runs on. Without that library the host falls back to polling.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    public readonly record struct Press(bool Down, int X, int Y);

    private static readonly Queue<Press> Pending = new();
    private static readonly object Gate = new();
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> _remove;
    private static bool _watching;

    /// <summary>Starts watching; false when the library or its functions cannot be found.</summary>
    public static bool Start()
    {
        if (_watching) return true;
        IntPtr library = IntPtr.Zero;
        // MonoGame has loaded the library already; asking by name finds that copy.
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out library)) break;
        if (library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var remove))
            return false;
        lock (Gate) Pending.Clear();
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        _remove = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)remove;
        _watching = true;
        return true;
    }

    public static void Stop()
    {
        if (!_watching) return;
        _remove(&OnEvent, IntPtr.Zero);
        _watching = false;
    }

    /// <summary>Takes the next press or release that arrived since the last call.</summary>
    public static bool TryTake(out Press press)
    {
        lock (Gate) return Pending.TryDequeue(out press);
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        uint type = *(uint*)e;
        if ((type == MouseButtonDown || type == MouseButtonUp) && e[16] == LeftButton)
            lock (Gate) Pending.Enqueue(new Press(type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24)));
        return 1;
    }
}
