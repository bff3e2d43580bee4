using System.Reflection;
using System.Text.Json;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Content;

/// <summary>The fifteen shipped levels, read from the JSON files embedded in the game assembly.</summary>
public static class LevelCatalog
{
    public const int LevelCount = 15;

    private const string ResourcePrefix = "TransitDrive.Game.Content.Levels.level";

    // Read by reflection: a reader made at build time loses the defaults of properties a file leaves
    // out (traffic on, empty lists), and the first read's cost is the pool's (ReadAhead).
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>The levels a runtime plays, read once for it (perhaps on the pool, ahead of the first ask).</summary>
    private sealed class Read(Task<IReadOnlyList<LevelData>>? ahead)
    {
        private IReadOnlyList<LevelData>? _levels;

        /// <summary>
        /// What the pool read, once it is done; until then (or when it failed) read here rather
        /// than waited for, so the main thread never stands on the pool.
        /// </summary>
        public IReadOnlyList<LevelData> Levels
        {
            get
            {
                if (_levels is not null) return _levels;
#pragma warning disable RS0030 // Done: taking the value does not wait.
                _levels = ahead is { IsCompletedSuccessfully: true } ? ahead.Result : Load();
#pragma warning restore RS0030
                ahead = null;
                return _levels;
            }
        }
    }

    /// <summary>Every level, in order, as this runtime read them on its first ask (or <see cref="ReadAhead"/>).</summary>
    public static IReadOnlyList<LevelData> Load(GameRuntime runtime) => runtime.Local(static _ => new Read(null)).Levels;

    /// <summary>
    /// Starts reading the levels on the pool for <see cref="Load(GameRuntime)"/>: reading the first
    /// time is mostly loading and compiling the reader, which would otherwise fall in a level's
    /// first frame. A broken level file fails that ask as it would have failed to read there.
    /// </summary>
    public static void ReadAhead(GameRuntime runtime) => runtime.Local(static _ => new Read(Task.Run(Load)));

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
