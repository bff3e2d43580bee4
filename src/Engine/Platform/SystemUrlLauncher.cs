using System.Diagnostics;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Platform;

/// <summary>
/// Starts the desktop's opener directly, with the URL as one argument. No shell ever sees the
/// address, so quotes, <c>;</c>, <c>$(...)</c> and the like in it are inert.
/// </summary>
public sealed class SystemUrlLauncher(Log log) : IUrlLauncher
{
    public bool Launch(string url)
    {
        using var process = Start(url);
        return process is not null;
    }

    /// <summary>Returns the opener's process (null when it could not start) so tests can wait for it.</summary>
    internal Process? Start(string url)
    {
        var startInfo = BuildStartInfo(url);
        try
        {
#pragma warning disable RS0030 // The one place allowed to start a program: no shell, one argument.
            var process = Process.Start(startInfo);
#pragma warning restore RS0030
            if (process == null) log.Error($"Could not open URL '{url}': '{startInfo.FileName}' did not start");
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not open URL '{url}': cannot run '{startInfo.FileName}': {e.Message}");
            return null;
        }
    }

    internal static ProcessStartInfo BuildStartInfo(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.UseShellExecute = false;
        info.ArgumentList.Add(url);
        return info;
    }
}
