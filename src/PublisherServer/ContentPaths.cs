namespace TransitDrive.PublisherServer;

/// <summary>
/// Maps request paths onto files of the content folder. Only the folders the clients ask for are
/// reachable, and every segment must be a plain file or folder name, so no request can name a
/// file outside the content root.
/// </summary>
public static class ContentPaths
{
    private static readonly string[] DocumentFolders = ["AdsMediation", "ZarnAnalytics"];
    private static readonly string[] PictureFolders = ["Icons", "Interstitials", "Banner"];

    public const string CrossPromotionFolder = "CrossPromotion";
    public const string CatalogueFile = "MoreApps.json";
    public const string GroupsControllerFile = "GroupsController.php";
    public const string EnableControllerFile = "EnableController.php";

    /// <summary>Table behind the group controller, relative to the content root.</summary>
    public const string GroupsTable = "CrossPromotion/groups.json";

    /// <summary>Table behind the enable controller, relative to the content root.</summary>
    public const string EnableTable = "CrossPromotion/enabled.json";

    /// <summary>
    /// Splits a decoded request path into its segments when every one is a safe name; null
    /// otherwise (empty segments, dot segments, separators or escapes left in a segment).
    /// </summary>
    public static string[]? SafeSegments(string requestPath)
    {
        if (!requestPath.StartsWith('/'))
        {
            return null;
        }

        string[] segments = requestPath[1..].Split('/');
        foreach (string segment in segments)
        {
            if (!IsSafeName(segment))
            {
                return null;
            }
        }

        return segments;
    }

    /// <summary>
    /// A name of letters, digits, '.', '-' and '_', not starting with '.', and without "..":
    /// nothing that a file system could read as a parent, a root, a drive or a separator.
    /// </summary>
    public static bool IsSafeName(string segment)
    {
        if (segment.Length == 0 || segment.Length > 200 || segment[0] == '.' || segment.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (char c in segment)
        {
            bool allowed = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '-' or '_';
            if (!allowed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the segments name one of the files the server hands out as they are.</summary>
    public static bool IsServedFile(string[] segments)
    {
        if (segments.Length == 2 && DocumentFolders.Contains(segments[0], StringComparer.Ordinal))
        {
            return segments[1].EndsWith(".json", StringComparison.Ordinal);
        }

        if (segments.Length >= 2 && segments[0] == CrossPromotionFolder)
        {
            if (segments.Length == 2)
            {
                return segments[1] == CatalogueFile;
            }

            return segments.Length == 3
                && PictureFolders.Contains(segments[1], StringComparer.Ordinal)
                && MediaTypes.IsPictureName(segments[2]);
        }

        return false;
    }

    /// <summary>
    /// The full path of the segments under the root, or null if it would leave the root or is
    /// reached through a link (a link could point anywhere).
    /// </summary>
    public static string? Resolve(string contentRoot, IReadOnlyList<string> segments)
    {
        string root = Path.GetFullPath(contentRoot);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine([root, .. segments]));
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return null;
        }

        string current = root;
        foreach (string segment in segments)
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.Exists && info.LinkTarget is not null)
            {
                return null;
            }
        }

        return full;
    }
}
