namespace TransitDrive.Engine.Logging;

/// <summary>Makes any text writable as UTF-8.</summary>
public static class LogText
{
    public const char Replacement = '\uFFFD';

    /// <summary>
    /// The text with every unpaired surrogate replaced by U+FFFD. Log lines carry downloaded text,
    /// and a UTF-8 encoder that meets half a character either throws or, worse, keeps it pending
    /// and spoils the next line.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var first = FirstUnpaired(text, 0);
        if (first < 0) return text;
        var chars = text.ToCharArray();
        for (var i = first; i >= 0; i = FirstUnpaired(text, i + 1)) chars[i] = Replacement;
        return new string(chars);
    }

    private static int FirstUnpaired(string text, int from)
    {
        for (var i = from; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }
}
