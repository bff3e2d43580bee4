using System.Diagnostics;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Platform;

/// <summary>Hands a vetted absolute URL to whatever opens links on this machine.</summary>
public interface IUrlLauncher
{
    void Launch(string url);
}

/// <summary>
/// Starts the desktop's opener directly, with the URL as one argument. No shell ever sees the
/// address, so quotes, <c>;</c>, <c>$(...)</c> and the like in it are inert.
/// </summary>
public sealed class SystemUrlLauncher(Log log) : IUrlLauncher
{
    public void Launch(string url) => Start(url)?.Dispose();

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

/// <summary>
/// Decides which addresses the game may open: absolute http and https ones, and store links of
/// the form <c>market://details?id=X</c>, which become the store's web page for X.
/// </summary>
public sealed class UrlOpener(Log log, IUrlLauncher launcher)
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=";

    public bool Open(string url)
    {
        if (!TryNormalise(url, out var target, out var reason))
        {
            log.Error($"Refused to open URL '{url}': {reason}");
            return false;
        }
        log.Info($"Opening URL '{target}'");
        launcher.Launch(target);
        return true;
    }

    internal static bool TryNormalise(string? url, out string target, out string reason)
    {
        target = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return false;
        }
        // On Unix a bare path parses as a file URI, so the scheme has to be written out.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.Trim().StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            reason = "not an absolute address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "no host";
                return false;
            }
            target = uri.AbsoluteUri;
            reason = "";
            return true;
        }

        if (uri.Scheme == "market")
        {
            var id = uri.Host.Equals("details", StringComparison.OrdinalIgnoreCase) && uri.AbsolutePath is "" or "/"
                ? QueryValue(uri.Query, "id")
                : null;
            if (string.IsNullOrEmpty(id))
            {
                reason = "only market://details?id=<app> addresses are supported";
                return false;
            }
            target = new Uri(StorePage + Uri.EscapeDataString(id)).AbsoluteUri;
            reason = "";
            return true;
        }

        reason = $"scheme '{uri.Scheme}' is not allowed";
        return false;
    }

    private static string? QueryValue(string query, string name)
    {
        foreach (var pair in query.TrimStart('?').Split('&'))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            if (key == name) return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
        }
        return null;
    }
}
