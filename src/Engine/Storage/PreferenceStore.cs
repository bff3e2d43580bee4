using System.Text.Json;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Storage;

/// <summary>
/// 32-bit integers by key, kept in memory and persisted as a JSON object. The frame loop calls
/// <see cref="SaveSoon"/> once a frame, so any number of changes in a frame cost one write, made
/// on another thread so the frame never waits for the disk; <see cref="Save"/> returns only once
/// the values are on disk (the quit, and whoever tells of what was saved). Writes happen one at a
/// time, each the values as they were when it was asked for, and one never replaces a later one.
/// Main thread only, but for that writer.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Far beyond any real preferences file (a few hundred bytes); a larger one is not preferences.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    // Changes not yet taken into a write (main thread).
    private bool _changed;

    // The writer's state: the last write asked for (numbered in order), the newest one waiting for
    // the writer, whether it is at work, and whether the last write asked for failed, so the next
    // save tries again.
    private readonly object _gate = new();
    private long _asked;
    private (long Number, byte[] Bytes)? _waiting;
    private bool _writing;
    private bool _failed;

    // Held over each write to the disk: the newest write on disk, and the last failure's kind.
    private readonly Lock _disk = new();
    private long _onDisk;
    private string? _lastSaveFailure;

    public PreferenceStore(string filePath, Log log) : this(filePath, log, RegularFile.Read)
    {
    }

    /// <param name="read">Reads the file as <see cref="RegularFile.Read"/> does;
    /// tests stand in for what they cannot make (a file root may not read).</param>
    internal PreferenceStore(string filePath, Log log, Func<string, int, FileReadResult> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(read);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        AtomicFile.RemoveStaleTempFiles(FilePath);
        Load(read);
    }

    /// <summary>
    /// A store that starts empty and never touches a disk: what a replayed level pays stays in it.
    /// Its <see cref="FilePath"/> lies in a folder that does not exist, so whatever keeps files
    /// beside the saves (the best runs) finds none there, and writes none, as <see cref="NotSaving"/> says.
    /// </summary>
    public static PreferenceStore InMemory(Log log) => new(log);

    private PreferenceStore(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.Combine(Path.GetTempPath(), "transit-drive-in-memory-" + Guid.NewGuid().ToString("N"), DefaultFileName);
        _log = log;
        NotSaving = "kept in memory";
    }

    public string FilePath { get; }

    /// <summary>True while there are changes not yet on disk, including after a failed write.</summary>
    public bool IsDirty
    {
        get
        {
            if (_changed) return true;
            lock (_gate) return _failed || _writing || _waiting is not null;
        }
    }

    /// <summary>Run on the writer's thread before each write it makes; tests hold a write back with it.</summary>
    internal Action? BeforeBackgroundWrite { get; set; }

    /// <summary>
    /// Why this store never writes, for the player to be told; null when it saves. A file there
    /// that this user may not read holds progress all the same: writing over it would lose it.
    /// </summary>
    public string? NotSaving { get; private set; }

    /// <summary><c>$XDG_CONFIG_HOME/transit-drive</c>, or <c>~/.config/transit-drive</c>.</summary>
    public static string DefaultDirectory() => UserFolders.Config();

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _changed = true;
    }

    /// <summary>
    /// Has the values written on another thread if anything changed since the last write was asked
    /// for, or the last write failed; returns at once. Never throws on IO trouble: the values stay
    /// in memory and the store stays dirty, so a later call tries again.
    /// </summary>
    public void SaveSoon()
    {
        if (NotSaving is not null) return;
        if (!_changed)
        {
            lock (_gate)
                if (!_failed) return;
        }
        var write = Take();
        lock (_gate)
        {
            _failed = false;
            _waiting = write;
            if (_writing) return;
            _writing = true;
        }
        // A thread of its own, not the pool's: a busy pool would hold the quit's wait for it. It
        // ends once nothing waits, and the next save starts another; saves come seconds apart.
        new Thread(WriteWaiting) { IsBackground = true, Name = "Preferences writer" }.Start();
    }

    /// <summary>
    /// Writes the values if anything is not yet on disk, and returns once it is (or the write
    /// failed). Never throws on IO trouble: the values stay in memory and the store stays dirty,
    /// so the next call tries again.
    /// </summary>
    public void Save()
    {
        if (NotSaving is not null) return;
        if (!_changed)
        {
            lock (_gate)
            {
                // What was asked for last is the newest: wait for the writer to be done with it.
                while (_writing) Monitor.Wait(_gate);
                if (!_failed) return;
            }
        }
        var write = Take();
        var written = Write(write.Number, write.Bytes);
        lock (_gate)
        {
            _failed = !written;
            // Whatever the writer still held is older: it finds a later write on disk and stops.
            while (_writing) Monitor.Wait(_gate);
        }
    }

    /// <summary>The values as they are now, numbered after every write asked for before.</summary>
    private (long Number, byte[] Bytes) Take()
    {
        _changed = false;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorted so the file is stable from one save to the next.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        lock (_gate) return (++_asked, buffer.WrittenSpan.ToArray());
    }

    /// <summary>The writer's thread: writes the newest waiting values until none wait, then ends.</summary>
    private void WriteWaiting()
    {
        while (true)
        {
            (long Number, byte[] Bytes) write;
            lock (_gate)
            {
                if (_waiting is not { } next)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                write = next;
                _waiting = null;
            }
            BeforeBackgroundWrite?.Invoke();
            var written = Write(write.Number, write.Bytes);
            lock (_gate)
                if (!written && write.Number == _asked) _failed = true;
        }
    }

    /// <summary>
    /// Puts write <paramref name="number"/> on disk unless a later one is there already; true when
    /// the disk holds it or a later one.
    /// </summary>
    private bool Write(long number, byte[] bytes)
    {
        lock (_disk)
        {
            if (number <= _onDisk) return true;
            var failure = AtomicFile.TryWrite(FilePath, stream => stream.Write(bytes));
            if (failure is null)
            {
                _onDisk = number;
                if (_lastSaveFailure != null) _log.Info($"Preferences saved to '{FilePath}' again");
                _lastSaveFailure = null;
                return true;
            }
            // A full disk fails every frame; one line per kind of failure is enough. The temp
            // file's name is new each time, so it is left out of what makes a kind.
            var kind = failure.Stage + "|" + failure.Exception.GetType().Name + "|" + failure.Message;
            if (kind != _lastSaveFailure)
                _log.Error($"Could not save preferences to '{FilePath}': {failure.Exception.Message}");
            _lastSaveFailure = kind;
            return false;
        }
    }

    private void Load(Func<string, int, FileReadResult> read)
    {
        var file = read(FilePath, MaxFileBytes);
        switch (file.Status)
        {
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.Denied:
                NotSaving = $"The saved game '{FilePath}' cannot be read ({file.Problem}). It is left as it is;"
                    + " this game plays from the start and saves nothing.";
                _log.Error($"Preferences file '{FilePath}' cannot be read ({file.Problem}); left as it is, playing with defaults and saving nothing");
                return;
            case FileReadStatus.NotRegular:
                // Nothing to move aside: whatever it is stays, and each save tries to put a file there.
                _log.Error($"Preferences file '{FilePath}' is not a regular file ({file.Problem});"
                    + " playing with defaults and saving there when it can be written");
                return;
            case FileReadStatus.Read:
                if (TryParse(file.Bytes, _values, out var reason)) return;
                _values.Clear();
                SetAside(reason);
                return;
            default:
                SetAside(file.Problem);
                return;
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, int> into, out string reason)
    {
        try
        {
            // Editors on some systems write a byte-order mark; the JSON reader refuses one.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    reason = $"value of '{property.Name}' is not a 32-bit integer";
                    return false;
                }
                into[property.Name] = value;
            }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a key the reader cannot give out as text (a lone surrogate escape).
            into.Clear();
            reason = e.Message;
            return false;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private void SetAside(string reason)
    {
        if (AtomicFile.TrySetAside(FilePath, out var asidePath, out var problem))
            _log.Error($"Preferences file '{FilePath}' could not be read ({reason}); moved it to '{asidePath}' and started from defaults");
        else
            // The next save overwrites it, which is still better than refusing to start.
            _log.Error($"Preferences file '{FilePath}' could not be read ({reason}) nor moved to '{asidePath}' ({problem});"
                + " starting from defaults");
    }
}
