using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Engine.Storage;
using TransitDrive.Sdk.Ads;

namespace TransitDrive;

/// <summary>
/// Deployment settings shipped beside the program in settings.json: the application identifier
/// and version, and the four publisher base addresses.
/// </summary>
public sealed partial record GameSettings
{
    public const string FileName = "settings.json";

    public string AppIdentifier { get; init; } = "com.zarn.transitdrive";
    public string AppVersion { get; init; } = "1.0";
    public Dictionary<DomainName, string> PublisherDomains { get; init; } = new(ZarnDomains.Defaults);

    /// <summary>Far beyond any real settings file (a few hundred bytes); a larger one is not settings.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the settings file; a missing file gives the defaults, a broken one throws with the reason.</summary>
    public static GameSettings Load(string path)
    {
        var file = RegularFile.Read(path, MaxFileBytes);
        if (file.Status == FileReadStatus.Missing) return new GameSettings();
        if (!file.Ok)
            throw new SettingsException(
                $"{path}: {(file.Status == FileReadStatus.NotRegular ? "not a regular file (" + file.Problem + ")" : file.Problem)}");
        try
        {
            using var doc = JsonDocument.Parse(file.Bytes.AsMemory(Utf8Bom(file.Bytes)), new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SettingsException($"{path}: expected a JSON object");
            var s = new GameSettings();
            if (root.TryGetProperty("AppIdentifier", out var id)) s = s with { AppIdentifier = Text(id, path, "AppIdentifier") };
            if (root.TryGetProperty("AppVersion", out var v)) s = s with { AppVersion = Text(v, path, "AppVersion") };
            if (root.TryGetProperty("PublisherDomains", out var domains))
            {
                if (domains.ValueKind != JsonValueKind.Object) throw new SettingsException($"{path}: PublisherDomains must be an object");
                var map = new Dictionary<DomainName, string>(ZarnDomains.Defaults);
                foreach (var p in domains.EnumerateObject())
                {
                    if (!Enum.TryParse<DomainName>(p.Name, out var d) || d == DomainName.NONE || !Enum.IsDefined(d))
                        throw new SettingsException($"{path}: unknown publisher domain '{p.Name}'");
                    map[d] = Text(p.Value, path, p.Name);
                }
                s = s with { PublisherDomains = map };
            }
            s.Validate(path);
            return s;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: {ex.Message}");
        }
    }

    /// <summary>Throws when an identifier could reach outside its URL path segment or an address is not allowed.</summary>
    public void Validate(string source)
    {
        if (!IsValidAppIdentifier(AppIdentifier))
            throw new SettingsException($"{source}: application identifier '{AppIdentifier}' must be letters, digits, '.', '_' or '-'");
        foreach (var (domain, address) in PublisherDomains)
        {
            try
            {
                ZarnDomains.Validate(domain, address);
            }
            catch (ArgumentException ex)
            {
                throw new SettingsException($"{source}: {ex.Message}");
            }
        }
    }

    /// <summary>Identifiers name files on the publisher's server, so they stay one plain path segment.</summary>
    public static bool IsValidAppIdentifier(string id) => id.Length is > 0 and <= 150 && AppIdPattern().IsMatch(id);

    // \z, not $: $ also matches before a final newline, which would end up inside log lines and requests.
    [GeneratedRegex(@"\A[A-Za-z0-9_][A-Za-z0-9._-]*\z")]
    private static partial Regex AppIdPattern();

    /// <summary>File.ReadAllText took a byte-order mark away; the JSON reader refuses one.</summary>
    private static int Utf8Bom(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;

    private static string Text(JsonElement e, string path, string key) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new SettingsException($"{path}: {key} must be a text");
}
