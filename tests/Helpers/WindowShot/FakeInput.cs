using System.Runtime.InteropServices;

/// <summary>
/// Sends pointer and key events to the X server as a device would (the XTEST extension), on a
/// connection of its own, so the window receives them through its usual event queue.
/// </summary>
internal sealed partial class FakeInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const uint SpaceKeysym = 0x20;

    private readonly nint _display;

    private FakeInput(nint display) => _display = display;

    /// <summary>A connection to the display in DISPLAY with XTEST, or null (and why) when there is none.</summary>
    public static FakeInput? Open(out string problem)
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
            if (XTestQueryExtension(display, out _, out _, out _, out _) != 0) return new FakeInput(display);
            problem = "the X server has no XTEST extension";
        }
        catch (DllNotFoundException ex)
        {
            problem = ex.Message;
        }
        _ = XCloseDisplay(display);
        return null;
    }

    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        Sync();
    }

    /// <summary>Queues a left-button change; nothing reaches the server until <see cref="Sync"/>.</summary>
    public void Button(bool press) => _ = XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);

    /// <summary>Queues a space-bar change, as <see cref="Button"/>.</summary>
    public void Space(bool press) => _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, SpaceKeysym), press ? 1 : 0, 0);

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
