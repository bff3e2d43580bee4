using System.Reflection;
using System.Text.Json;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Content;

/// <summary>The fifteen shipped levels, read from the JSON files embedded in the game assembly.</summary>
public static class LevelCatalog
{
    public const int LevelCount = 15;

    private const string ResourcePrefix = "TransitDrive.Game.Content.Levels.level";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>The levels a runtime plays, read once for it.</summary>
    private sealed class Read(IReadOnlyList<LevelData> levels)
    {
        public readonly IReadOnlyList<LevelData> Levels = levels;
    }

    /// <summary>Every level, in order, as this runtime read them on its first ask.</summary>
    public static IReadOnlyList<LevelData> Load(GameRuntime runtime) => runtime.Local(static _ => new Read(Load())).Levels;

    /// <summary>Every level, in order, read afresh.</summary>
    public static IReadOnlyList<LevelData> Load() => LoadFrom(typeof(LevelCatalog).Assembly);

    /// <summary>Level <paramref name="index"/> counted from 0, as the gameplay state counts, read afresh.</summary>
    public static LevelData Get(int index) => Load()[index];

    public const int MaxFileBytes = 1024 * 1024;

    public static IReadOnlyList<LevelData> LoadFrom(Assembly assembly)
    {
        var levels = new List<LevelData>();
        for (var n = 1; n <= LevelCount; n++)
        {
            var name = $"{ResourcePrefix}{n:00}.json";
            using var stream = assembly.GetManifestResourceStream(name)
                ?? throw new InvalidDataException($"Level file level{n:00}.json is not embedded in {assembly.GetName().Name}");
            // A level is a few kilobytes; one past the bound is a broken build, not a level.
            if (stream.Length > MaxFileBytes) throw new InvalidDataException($"level{n:00}.json is larger than {MaxFileBytes} bytes");
            using var reader = new StreamReader(stream);
            var level = Parse(reader.ReadToEnd(), $"level{n:00}.json");
            if (level.Number != n) throw new InvalidDataException($"level{n:00}.json says it is level {level.Number}");
            levels.Add(level);
        }
        return levels;
    }

    /// <summary>Reads one level; a malformed file names itself in the error rather than failing later in the scene.</summary>
    public static LevelData Parse(string json, string source = "level")
    {
        try
        {
            return JsonSerializer.Deserialize<LevelData>(json, Json) ?? throw new InvalidDataException($"{source} is empty");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
    }

    public static string ToJson(LevelData level) => JsonSerializer.Serialize(level, Json);
}
