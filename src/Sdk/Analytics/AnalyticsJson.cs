using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Sdk.Platform.Analytics;

namespace TransitDrive.Sdk.Analytics;

/// <summary>How the analytics configuration's texts are parsed and its values read.</summary>
public static partial class AnalyticsJson
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    /// <summary>
    /// The document's root, or null when the text yields no node: empty, malformed, nested too
    /// deeply, or the bare literal null.
    /// </summary>
    public static JsonElement? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, ParseOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return null;
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The member of an object, matched exactly; null when absent or when <paramref name="node"/> is no object.</summary>
    public static JsonElement? Member(JsonElement node, string key) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var value) ? value : null;

    /// <summary>
    /// "true" and "false" in any letter case, quoted or not, read as themselves; any other
    /// non-empty value reads as true; an empty one (also null, an object or an array) as false.
    /// </summary>
    public static bool ReadBool(JsonElement value)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Number => value.GetRawText(),
            _ => "",
        };
        text = text.Trim();
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"') text = text[1..^1].Trim();
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return text.Length > 0;
    }

    /// <summary>A string as written, a number or boolean as its JSON text; null for anything else.</summary>
    public static string? ReadText(JsonElement? value) => value?.ValueKind switch
    {
        JsonValueKind.String => value.Value.GetString(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.Value.GetRawText(),
        _ => null,
    };

    /// <summary>
    /// The document text with the Flurry key masked, for log lines: works on the raw text so it
    /// also covers documents that do not parse, and leaves the rest of the text as it was.
    /// </summary>
    public static string MaskKeys(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return FlurryIdValue().Replace(text, m =>
        {
            var quoted = m.Groups["q"].Success;
            var raw = quoted ? m.Groups["q"].Value : m.Groups["bare"].Value;
            var masked = AnalyticsKeyMask.Mask(raw);
            return m.Groups["head"].Value + (quoted ? "\"" + masked + "\"" : masked);
        });
    }

    [GeneratedRegex("""(?<head>"FlurryID"\s*:\s*)(?:"(?<q>(?:[^"\\]|\\.)*)"|(?<bare>[^,}\]\s]+))""")]
    private static partial Regex FlurryIdValue();
}
