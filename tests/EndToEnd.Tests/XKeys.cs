using System.Runtime.InteropServices;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>Strikes keys on the X display in DISPLAY as a keyboard would (the XTEST extension), to whatever window is under the pointer.</summary>
internal sealed class XKeys : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    private readonly nint _display;

    private XKeys(nint display) => _display = display;

    public static XKeys? Open()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XTestQueryExtension(display, out _, out _, out _, out _) != 0) return new XKeys(display);
            _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
        }
        return null;
    }

    /// <summary>Moves the pointer, so the window under it has the keyboard (Xvfb runs no window manager).</summary>
    public void PointAt(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>The size of the top-level window under the pointer; (0, 0) over the bare screen.</summary>
    public (int Width, int Height) WindowUnderPointer()
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryPointer(_display, root, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return (0, 0);
        return XGetGeometry(_display, child, out _, out _, out _, out var width, out var height, out _, out _) == 0 ? (0, 0) : ((int)width, (int)height);
    }

    /// <summary>Presses and lets go of the key with that X keysym, in one go.</summary>
    public void Strike(uint keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        _ = XTestFakeKeyEvent(_display, code, 1, 0);
        _ = XTestFakeKeyEvent(_display, code, 0, 0);
        _ = XSync(_display, 0);
    }

    public const uint Return = 0xff0d;
    public const uint Escape = 0xff1b;

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [DllImport(X11)]
    private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(XTest)]
    private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
