using System.Text.Json;
using System.Text.Json.Serialization;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>
/// Where the analytics stand-ins keep what they did: one JSON line per record appended to a file,
/// and the latest records in memory so tests can look at them.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const int DefaultCapacity = 256;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly object _gate = new();
    private readonly Queue<AnalyticsRecord> _recent = new();
    private readonly int _capacity;
    private readonly TimeProvider _time;
    private readonly Log? _log;
    private bool _fileBroken;

    /// <param name="filePath">The JSON-lines file; null keeps records in memory only.</param>
    public AnalyticsEventLog(string? filePath, int capacity = DefaultCapacity, TimeProvider? time = null, Log? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        FilePath = filePath;
        _capacity = capacity;
        _time = time ?? TimeProvider.System;
        _log = log;
    }

    public string? FilePath { get; }

    /// <summary>The latest records, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>$XDG_DATA_HOME/transit-drive/analytics, or ~/.local/share/transit-drive/analytics.</summary>
    public static string DefaultDirectory() => DirectoryIn(UserFolders.Data());

    /// <summary>The records' folder inside a data folder of the game.</summary>
    public static string DirectoryIn(string dataFolder) => Path.Combine(dataFolder, "analytics");

    public AnalyticsRecord Add(string service, string kind, string? name, bool accepted, string? reason = null, string? key = null)
    {
        var record = new AnalyticsRecord
        {
            Time = _time.GetUtcNow().UtcDateTime,
            Service = service,
            Kind = kind,
            Name = name,
            Accepted = accepted,
            Reason = reason,
            Key = key,
        };
        lock (_gate)
        {
            _recent.Enqueue(record);
            while (_recent.Count > _capacity) _recent.Dequeue();
            Append(record);
        }
        return record;
    }

    private void Append(AnalyticsRecord record)
    {
        if (FilePath is null || _fileBroken) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Only a regular file: a named pipe there would hold the main thread in the open
            // until a reader came, a device would take the records.
            var file = RegularFile.OpenForAppend(FilePath);
            if (file.Stream is not { } stream)
            {
                Broken(file.Status == FileReadStatus.NotRegular ? $"not a regular file ({file.Problem})" : file.Problem);
                return;
            }
            using (stream) stream.Write(System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record, JsonOptions) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Broken(e.Message);
        }
    }

    /// <summary>Analytics must never stop the game: say it once, then keep records in memory only.</summary>
    private void Broken(string why)
    {
        _fileBroken = true;
        _log?.Error($"Analytics records cannot be written to '{FilePath}': {why}");
    }
}
