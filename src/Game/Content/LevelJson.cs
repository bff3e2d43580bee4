using System.Text.Json;
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>
/// The level files' reader and writer made at build time: reflection over the level types cost a
/// third of a level's first build (its type loading and compiling, every process).
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : JsonSerializerContext;
