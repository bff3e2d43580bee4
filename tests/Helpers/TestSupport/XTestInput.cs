using System.Runtime.InteropServices;

namespace TransitDrive.Tests.Support;

/// <summary>
/// Sends pointer and key events to the X server in DISPLAY as a device would (the XTEST
/// extension), on a connection of its own, so a window receives them through its usual event
/// queue: to whatever window is under the pointer, Xvfb running no window manager. Compiled into
/// the window helper too, which references no test support.
/// </summary>
public sealed partial class XTestInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    public const uint Return = 0xff0d;
    public const uint Escape = 0xff1b;
    public const uint Space = 0x20;

    private readonly nint _display;

    private XTestInput(nint display) => _display = display;

    /// <summary>A connection with XTEST, or null (and why) when there is none.</summary>
    public static XTestInput? Open(out string problem)
    {
        problem = "";
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException ex)
        {
            problem = ex.Message;
            return null;
        }
        if (display == 0)
        {
            problem = "XOpenDisplay failed";
            return null;
        }
        try
        {
            if (XTestQueryExtension(display, out _, out _, out _, out _) != 0) return new XTestInput(display);
            problem = "the X server has no XTEST extension";
        }
        catch (DllNotFoundException ex)
        {
            problem = ex.Message;
        }
        _ = XCloseDisplay(display);
        return null;
    }

    /// <summary>Moves the pointer, which also gives the window under it the keyboard.</summary>
    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        Sync();
    }

    /// <summary>The size of the top-level window under the pointer; (0, 0) over the bare screen.</summary>
    public (int Width, int Height) WindowUnderPointer()
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryPointer(_display, root, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return (0, 0);
        return XGetGeometry(_display, child, out _, out _, out _, out var width, out var height, out _, out _) == 0
            ? (0, 0)
            : ((int)width, (int)height);
    }

    /// <summary>Queues a left-button change; nothing reaches the server until <see cref="Sync"/>.</summary>
    public void Button(bool press) => _ = XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);

    /// <summary>Queues a change of the key with that X keysym, as <see cref="Button"/>.</summary>
    public void Key(uint keysym, bool press) => _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), press ? 1 : 0, 0);

    /// <summary>Presses and lets go of the key with that X keysym, in one go.</summary>
    public void Strike(uint keysym)
    {
        Key(keysym, true);
        Key(keysym, false);
        Sync();
    }

    /// <summary>Sends what is queued, in one go, and waits until the server has handled it.</summary>
    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width,
        out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(XTest)]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
