using System.Runtime.InteropServices;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// Another client of the test's X server, doing to the game's window what a window manager or a
/// desktop does: asking it to close, destroying it, or cutting the game's connection.
/// </summary>
public sealed class XClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly nint _display;

    public XClient()
    {
        _display = XOpenDisplay(null);
        if (_display == 0) throw new InvalidOperationException("Cannot connect to the X display");
    }

    /// <summary>The top-level window of process <paramref name="pid"/> (by its _NET_WM_PID); 0 when it has none.</summary>
    public nuint WindowOf(int pid)
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(window, pidAtom) == pid) return window;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private long PidOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, AnyPropertyType,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0) return -1;
        try
        {
            // Format-32 properties come back as C longs.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>What a window manager's close button sends: WM_DELETE_WINDOW.</summary>
    public void AskToClose(nuint window)
    {
        var message = new ClientMessage
        {
            Type = ClientMessageType,
            Window = window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (nint)XInternAtom(_display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(_display, window, false, 0, ref message);
        XSync(_display, false);
    }

    public void Destroy(nuint window)
    {
        XDestroyWindow(_display, window);
        XSync(_display, false);
    }

    /// <summary>Closes the connection of the client that made <paramref name="window"/>, as a window manager's kill does.</summary>
    public void KillClientOf(nuint window)
    {
        XKillClient(_display, window);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);

    private const int ClientMessageType = 33;
    private const nuint AnyPropertyType = 0;

    // XClientMessageEvent inside the 192-byte XEvent union.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(X11)] private static extern int XSendEvent(nint display, nuint window, bool propagate, nint mask, ref ClientMessage message);
    [DllImport(X11)] private static extern int XDestroyWindow(nint display, nuint window);
    [DllImport(X11)] private static extern int XKillClient(nint display, nuint resource);
    [DllImport(X11)] private static extern int XSync(nint display, bool discard);
}
