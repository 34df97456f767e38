using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// What the window system reports that a frame's polling misses, from the events of the SDL library MonoGame runs
/// on: left-button presses and releases in order (a click whose press and release fall between two frames, a touchpad
/// tap, a scripted click), and the window shown, exposed, restored, maximised or resized, after which the screen must
/// be painted again at once (the host otherwise paints only when the drawing changes). Without that library the host
/// falls back to polling the mouse and to its occasional refresh.
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, WindowEvent = 0x200;
    // SDL_WindowEventID: shown, exposed, size changed, maximised, restored, focus gained.
    private const byte Shown = 1, Exposed = 3, SizeChanged = 6, Maximized = 8, Restored = 9, FocusGained = 12;
    private static int _repaint;
    private const byte LeftButton = 1;
    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    /// <summary>A press, a release, or (<see cref="Move"/>) the pointer moving, where it happened.</summary>
    public readonly record struct Press(bool Down, int X, int Y, bool Move = false);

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

    /// <summary>Whether the window came back or was uncovered since the last call.</summary>
    public static bool TakeRepaint() => Interlocked.Exchange(ref _repaint, 0) != 0;

    /// <summary>What a window event asks of the host: true for the ones after which the screen shows nothing or stale.</summary>
    public static bool AsksRepaint(byte windowEvent) =>
        windowEvent is Shown or Exposed or SizeChanged or Maximized or Restored or FocusGained;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), event (1 byte).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        uint type = *(uint*)e;
        if ((type == MouseButtonDown || type == MouseButtonUp) && e[16] == LeftButton)
            lock (Gate) Pending.Enqueue(new Press(type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24)));
        // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), x, y. Polling the mouse's
        // state does not see it move while a button is held in every window system, so a drag showed nothing until
        // its release; the moves come in order with the presses instead.
        else if (type == MouseMotion)
            lock (Gate) Pending.Enqueue(new Press(false, *(int*)(e + 20), *(int*)(e + 24), Move: true));
        else if (type == WindowEvent && AsksRepaint(e[12]))
            Interlocked.Exchange(ref _repaint, 1);
        return 1;
    }
}
