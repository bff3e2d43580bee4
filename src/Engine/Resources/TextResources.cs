using System.Reflection;

namespace TransitDrive.Engine.Resources;

/// <summary>Named text assets (JSON data, strings), registered in code or embedded in an assembly.</summary>
public sealed class TextResources
{
    private const string NamespaceMarker = ".TextResources.";
    private const string LogicalPrefix = "TextResources/";

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a text.</summary>
    public void Register(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        _texts[name] = text;
    }

    /// <summary>
    /// Registers every resource embedded from a <c>TextResources</c> folder under its file name
    /// without extension, e.g. <c>Game.TextResources.AdsData.json</c> as <c>AdsData</c>.
    /// </summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public void AddEmbedded(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            var name = NameOf(resource);
            if (name == null) continue;
            using var stream = assembly.GetManifestResourceStream(resource);
            if (stream == null) continue;
            // The shipped documents are read as the downloaded ones are: within the same bound.
            if (stream.Length > MaxBytes) throw new InvalidDataException($"Text resource '{resource}' is larger than {MaxBytes} bytes");
            using var reader = new StreamReader(stream);
            Register(name, reader.ReadToEnd());
        }
    }

    public string? Load(string name) => _texts.GetValueOrDefault(name);

    public bool Exists(string name) => _texts.ContainsKey(name);

    /// <summary>The name a manifest resource is registered under, or null when it is not a text resource.</summary>
    internal static string? NameOf(string manifestName)
    {
        string file;
        if (manifestName.StartsWith(LogicalPrefix, StringComparison.Ordinal))
        {
            file = manifestName[(manifestName.LastIndexOf('/') + 1)..];
        }
        else
        {
            var at = manifestName.LastIndexOf(NamespaceMarker, StringComparison.Ordinal);
            if (at < 0) return null;
            file = manifestName[(at + NamespaceMarker.Length)..];
        }
        var dot = file.LastIndexOf('.');
        var name = dot > 0 ? file[..dot] : file;
        return name.Length == 0 ? null : name;
    }
}
