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
