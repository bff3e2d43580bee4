namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>Keeps application keys out of logs and files.</summary>
public static class AnalyticsKeyMask
{
    /// <summary>
    /// The first 4 characters and "…"; a short key is hidden entirely, since 4 characters would be
    /// most of it. Characters are whole ones (text elements), so an emoji or an accented letter
    /// is never cut in half into text no encoder can write.
    /// </summary>
    public static string Mask(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var shown = 0;
        var count = 0;
        for (var at = 0; at < key.Length; count++)
        {
            at += System.Globalization.StringInfo.GetNextTextElementLength(key, at);
            if (count == 3) shown = at;
        }
        return count <= 8 ? "…" : key[..shown] + "…";
    }
}
