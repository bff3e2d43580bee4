using System.Runtime.InteropServices;

namespace TransitDrive.Tests.Support;

/// <summary>Named pipes for tests of paths where a file was expected: opening one for reading or writing waits for the other end.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo '{path}' failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Whether a named pipe is still at <paramref name="path"/>, as `test -p` says (.NET has no way to ask a file's type).</summary>
    public static bool IsFifo(string path)
    {
        using var test = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("test", ["-p", path]) { UseShellExecute = false })!;
        test.WaitForExit();
        return test.ExitCode == 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
