using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Platform;

/// <summary>
/// Decides which addresses the game may open: absolute http and https ones, and store links of
/// the form <c>market://details?id=X</c>, which become the store's web page for X.
/// </summary>
public sealed class UrlOpener(Log log, IUrlLauncher launcher)
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>False when the address was refused or nothing could be started to open it.</summary>
    public bool Open(string url)
    {
        if (!TryNormalise(url, out var target, out var reason))
        {
            log.Error($"Refused to open URL '{url}': {reason}");
            return false;
        }
        log.Info($"Opening URL '{target}'");
        return launcher.Launch(target);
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
