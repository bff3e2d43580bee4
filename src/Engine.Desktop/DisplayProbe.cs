using System.Runtime.InteropServices;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Raylib crashes the process inside InitWindow when the X server cannot be reached, so on Linux
/// the host asks Xlib first.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // cannot check: let Raylib try
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            var handle = ((delegate* unmanaged<nint, nint>)open)(0);
            if (handle == 0)
            {
                reason = $"cannot connect to the X display '{display}'";
                return false;
            }
            ((delegate* unmanaged<nint, int>)close)(handle);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
