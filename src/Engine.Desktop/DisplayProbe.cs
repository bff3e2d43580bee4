using System.Runtime.InteropServices;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Raylib crashes the process inside InitWindow when the X server cannot be reached, so on Linux
/// the host asks Xlib first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Checks the X display can be reached. The probe's connection stays open in
    /// <paramref name="hold"/> until the caller's window is up: an X server with no clients left
    /// resets itself, and a window opened during that reset fails (and takes Raylib down).
    /// </summary>
    public static bool CanOpenWindow(out string reason, out IDisposable? hold)
    {
        reason = "";
        hold = null;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // cannot check: let Raylib try
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return true;
        }
        var handle = ((delegate* unmanaged<nint, nint>)open)(0);
        if (handle == 0)
        {
            NativeLibrary.Free(lib);
            reason = $"cannot connect to the X display '{display}'";
            return false;
        }
        hold = new Connection(lib, close, handle);
        return true;
    }

    private sealed class Connection(nint lib, nint close, nint handle) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            ((delegate* unmanaged<nint, int>)close)(handle);
            NativeLibrary.Free(lib);
        }
    }
}
