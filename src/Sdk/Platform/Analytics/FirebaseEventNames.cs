namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>The event-name rules of Firebase Analytics, and a mapping into them.</summary>
public static class FirebaseEventNames
{
    public const int MaxLength = 40;

    /// <summary>Prefixed to names that would otherwise not start with a letter or would use a reserved prefix.</summary>
    public const string SafePrefix = "e_";

    public static readonly IReadOnlyList<string> ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Null when the service accepts the name, otherwise why it drops it.</summary>
    public static string? Violation(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty name";
        if (name.Length > MaxLength) return $"name longer than {MaxLength} characters";
        if (!IsAsciiLetter(name[0])) return "name does not start with a letter";
        foreach (var c in name)
            if (!IsNameChar(c)) return "name holds characters other than letters, digits and '_'";
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return $"name uses the reserved prefix '{prefix}'";
        return null;
    }

    /// <summary>
    /// The name in a form the service keeps: every other character becomes "_"; a name that does not
    /// start with a letter, or starts with a reserved prefix, gets <see cref="SafePrefix"/>; the result
    /// is cut to <see cref="MaxLength"/>. An empty name stays empty, so the service drops it visibly.
    /// </summary>
    public static string ToServiceName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!IsNameChar(chars[i])) chars[i] = '_';
        var mapped = new string(chars);
        if (!IsAsciiLetter(mapped[0]) || ReservedPrefixes.Any(p => mapped.StartsWith(p, StringComparison.Ordinal)))
            mapped = SafePrefix + mapped;
        return mapped.Length > MaxLength ? mapped[..MaxLength] : mapped;
    }

    private static bool IsAsciiLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    private static bool IsNameChar(char c) => IsAsciiLetter(c) || c is >= '0' and <= '9' or '_';
}
