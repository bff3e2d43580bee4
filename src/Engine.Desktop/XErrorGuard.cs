using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Xlib's own handlers end the process with exit code 1 at the first X error or when the
/// connection to the display is lost: a window destroyed by another client, or a window manager
/// that killed the game's connection, would end it without the quit hooks or the last save.
/// These handlers turn both into the game's quit. Process-wide (Xlib has one handler of each);
/// GLFW's own short-lived handlers go back to these when it is done with them.
/// </summary>
internal static unsafe class XErrorGuard
{
    private static Action<string>? _windowLost;
    private static Action<string>? _connectionLost;
    private static bool _installed;
    private static int _reported;

    /// <summary>
    /// Routes X errors to <paramref name="windowLost"/> (once; later errors are ignored, the window
    /// being gone) and a lost connection to <paramref name="connectionLost"/>, which runs inside
    /// Xlib and must not return: Xlib ends the process with 1 when it does. False without Xlib.
    /// </summary>
    public static bool Install(Action<string> windowLost, Action<string> connectionLost)
    {
        _windowLost = windowLost;
        _connectionLost = connectionLost;
        Volatile.Write(ref _reported, 0);
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var setError) ||
            !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIoError))
        {
            NativeLibrary.Free(lib);
            return false;
        }
        // The library stays loaded: Raylib's GLFW holds it too, and the handlers live in it.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnIoError);
        _installed = true;
        return true;
    }

    /// <summary>The window has closed: errors from here on (a destroyed window's teardown) are ignored.</summary>
    public static void Closed()
    {
        _windowLost = null;
        _connectionLost = null;
        if (_probe != 0 && _closeDisplay is not null) _closeDisplay(_probe);
        _probe = 0;
        _window = 0;
    }

    // A connection of our own that asks the X server whether the game's window still stands before
    // a frame is drawn: Mesa's software renderer, meeting a destroyed window first, reads its size
    // from a failed request and corrupts the heap, where any request of ours fails cleanly.
    private static nint _probe;
    private static nuint _window;
    private static volatile bool _quiet;
    private static delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private static delegate* unmanaged[Cdecl]<nint, nuint, byte*, int> _getAttributes;

    /// <summary>
    /// Finds this process's window (GLFW marks it with _NET_WM_PID) on a connection of its own, for
    /// <see cref="Gone"/>. Without Xlib or without such a window, <see cref="Gone"/> stays false.
    /// </summary>
    public static void Watch()
    {
        if (_probe != 0 || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out var root)
            || !NativeLibrary.TryGetExport(lib, "XQueryTree", out var tree)
            || !NativeLibrary.TryGetExport(lib, "XInternAtom", out var intern)
            || !NativeLibrary.TryGetExport(lib, "XGetWindowProperty", out var property)
            || !NativeLibrary.TryGetExport(lib, "XFree", out var free)
            || !NativeLibrary.TryGetExport(lib, "XGetWindowAttributes", out var attributes))
            return;
        var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (display == 0) return;
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)close;
        _getAttributes = (delegate* unmanaged[Cdecl]<nint, nuint, byte*, int>)attributes;
        var atomName = "_NET_WM_PID\0"u8;
        nuint atom;
        fixed (byte* name = atomName) atom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nuint>)intern)(display, name, 1);
        var top = ((delegate* unmanaged[Cdecl]<nint, nuint>)root)(display);
        var queryTree = (delegate* unmanaged[Cdecl]<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)tree;
        var getProperty =
            (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)property;
        var xFree = (delegate* unmanaged[Cdecl]<void*, int>)free;
        var pid = (nuint)Environment.ProcessId;
        // A window manager puts the window one level down, in its frame.
        _quiet = true;
        try
        {
            _window = atom == 0 ? 0 : Search(display, top, depth: 2);
        }
        finally
        {
            _quiet = false;
        }
        if (_window == 0) _closeDisplay(display);
        else _probe = display;

        nuint Search(nint d, nuint parent, int depth)
        {
            nuint rootOut, parentOut;
            nuint* children;
            uint count;
            if (queryTree(d, parent, &rootOut, &parentOut, &children, &count) == 0 || children is null) return 0;
            nuint found = 0;
            for (var i = 0; i < count && found == 0; i++)
            {
                nuint type, items, after;
                int format;
                byte* data;
                if (getProperty(d, children[i], atom, 0, 1, 0, 6, &type, &format, &items, &after, &data) == 0 && data is not null)
                {
                    if (format == 32 && items == 1 && *(nuint*)data == pid) found = children[i];
                    xFree(data);
                }
                if (found == 0 && depth > 1) found = Search(d, children[i], depth - 1);
            }
            xFree(children);
            return found;
        }
    }

    /// <summary>
    /// Whether the game's window is gone (destroyed by another client); a gone window is reported
    /// through the window-lost action as any X error is. False when not watching.
    /// </summary>
    public static bool Gone()
    {
        if (_probe == 0 || _getAttributes is null) return false;
        // XWindowAttributes is 136 bytes on 64-bit Linux.
        var attributes = stackalloc byte[256];
        return _getAttributes(_probe, _window, attributes) == 0;
    }

    // Xlib's XErrorEvent.
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, ErrorEvent* error)
    {
        // The search for the window meets windows that come and go; those errors are its own.
        if (_quiet) return 0;
        try
        {
            if (Interlocked.Exchange(ref _reported, 1) == 0 && _windowLost is { } lost)
                lost($"X error {error->ErrorCode} (request {error->RequestCode}) on 0x{error->ResourceId:x}");
        }
        catch (Exception)
        {
            // An exception cannot cross back into Xlib; the quit was asked before anything could throw.
        }
        // Ignored by Xlib either way.
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display)
    {
        try
        {
            _connectionLost?.Invoke("the connection to the X display was lost");
        }
        catch (Exception)
        {
            // An exception cannot cross back into Xlib, which exits next.
        }
        return 0;
    }
}
