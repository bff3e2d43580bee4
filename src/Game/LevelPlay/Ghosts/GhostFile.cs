using System.Buffers.Binary;
using System.Globalization;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// A level's best run on disk, one small binary file per level beside the preferences
/// (<c>ghost-level07.bin</c>), written whole or not at all. Read as hostile: bounded in size,
/// checked field by field, and set aside when it does not read.
/// </summary>
/// <remarks>
/// Little-endian: "TDGH", version, level, vehicle kind, load variant (int32 each), time left
/// and seconds between poses (float32), the pose count (int32), then per pose the vehicle's x,
/// z and heading and the trailer's (float32 each; zero without a trailer).
/// </remarks>
public static class GhostFile
{
    public const int Version = 1;

    /// <summary>Twenty minutes of level time at ten poses a second: far beyond any level's limit with every bonus.</summary>
    public const int MaxPoses = 12_000;

    public const int HeaderBytes = 32;
    public const int PoseBytes = 6 * sizeof(float);
    public const int MaxFileBytes = HeaderBytes + MaxPoses * PoseBytes;

    /// <summary>No place in the town, nor any time on a clock, comes near this.</summary>
    private const float MaxCoordinate = 100_000f;

    private static ReadOnlySpan<byte> Magic => "TDGH"u8;

    public static string FileName(int level) => $"ghost-level{level.ToString("00", CultureInfo.InvariantCulture)}.bin";

    /// <summary>Beside the preference store's file, whatever folder that is.</summary>
    public static string PathFor(PreferenceStore prefs, int level) =>
        Path.Combine(Path.GetDirectoryName(prefs.FilePath) ?? ".", FileName(level));

    public static byte[] Encode(GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Poses.Count > MaxPoses) throw new ArgumentException($"A run keeps at most {MaxPoses} poses.", nameof(run));
        var bytes = new byte[HeaderBytes + run.Poses.Count * PoseBytes];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], run.Level);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], (int)run.Kind);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], run.LoadVariant);
        BinaryPrimitives.WriteSingleLittleEndian(s[20..], run.TimeLeft);
        BinaryPrimitives.WriteSingleLittleEndian(s[24..], run.SampleSeconds);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], run.Poses.Count);
        var at = HeaderBytes;
        foreach (var p in run.Poses)
        {
            foreach (var v in (ReadOnlySpan<float>)[p.X, p.Z, p.Yaw, p.TrailerX, p.TrailerZ, p.TrailerYaw])
            {
                BinaryPrimitives.WriteSingleLittleEndian(s[at..], v);
                at += sizeof(float);
            }
        }
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/> if it is a whole, sane file of <paramref name="level"/>; else null and why.</summary>
    public static GhostRun? Decode(ReadOnlySpan<byte> bytes, int level, out string reason)
    {
        if (bytes.Length < HeaderBytes) return Refuse(out reason, $"{bytes.Length} bytes, shorter than the header");
        if (!bytes[..4].SequenceEqual(Magic)) return Refuse(out reason, "not a ghost file");
        var version = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (version != Version) return Refuse(out reason, $"version {version}, not {Version}");
        var fileLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (fileLevel != level) return Refuse(out reason, $"a run of level {fileLevel}");
        var kind = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        if (!Enum.IsDefined((VehicleKind)kind)) return Refuse(out reason, $"no vehicle kind {kind}");
        var load = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        if (load is < 0 or > 255) return Refuse(out reason, $"load {load}");
        var timeLeft = BinaryPrimitives.ReadSingleLittleEndian(bytes[20..]);
        if (!(timeLeft >= 0f && timeLeft < MaxCoordinate)) return Refuse(out reason, "time left out of range");
        var step = BinaryPrimitives.ReadSingleLittleEndian(bytes[24..]);
        if (!(step >= 0.005f && step <= 1f)) return Refuse(out reason, "time between poses out of range");
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]);
        if (count is < 1 or > MaxPoses) return Refuse(out reason, $"{count} poses");
        // Checked before anything is made for them: the count alone says nothing.
        if (bytes.Length != HeaderBytes + count * PoseBytes)
            return Refuse(out reason, $"{bytes.Length} bytes where {count} poses take {HeaderBytes + count * PoseBytes}");

        var poses = new GhostPose[count];
        Span<float> v = stackalloc float[6];
        var at = HeaderBytes;
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < 6; k++, at += sizeof(float))
            {
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
                if (!(MathF.Abs(v[k]) < MaxCoordinate)) return Refuse(out reason, $"pose {i} out of range");
            }
            poses[i] = new GhostPose(v[0], v[1], v[2], v[3], v[4], v[5]);
        }
        reason = "";
        return new GhostRun(fileLevel, (VehicleKind)kind, load, timeLeft, step, poses);
    }

    /// <summary>
    /// The run kept for <paramref name="level"/> at <paramref name="path"/>, or null. A file that
    /// does not read is moved aside with one log line, so the level plays without it and the next
    /// best run takes its place; something that is not a file, or one this user may not read, is
    /// left as it is.
    /// </summary>
    public static GhostRun? Load(string path, int level, Log log)
    {
        // Only one game runs on a save folder, so a temp file here is a crashed write's.
        AtomicFile.RemoveStaleTempFiles(path);
        var file = RegularFile.Read(path, MaxFileBytes);
        switch (file.Status)
        {
            case FileReadStatus.Missing:
                return null;
            case FileReadStatus.Denied:
            case FileReadStatus.NotRegular:
                log.Error($"Ghost file '{path}' cannot be read ({file.Problem}); left as it is, playing without it");
                return null;
            case FileReadStatus.Read:
                if (Decode(file.Bytes, level, out var reason) is { } run) return run;
                SetAside(path, reason, log);
                return null;
            default:
                SetAside(path, file.Problem, log);
                return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="run"/> unless the file already holds one as good (another copy of
    /// the game may have written it meanwhile); true when the file now holds this run.
    /// </summary>
    public static bool Save(string path, GhostRun run, Log log)
    {
        var onDisk = RegularFile.Read(path, MaxFileBytes);
        // One this user may not read may still be a better run: never written over.
        if (onDisk.Status is FileReadStatus.Denied or FileReadStatus.NotRegular) return false;
        if (onDisk.Status == FileReadStatus.Read && Decode(onDisk.Bytes, run.Level, out _) is { } kept && !run.IsBetterThan(kept))
            return false;
        var bytes = Encode(run);
        var failure = AtomicFile.TryWrite(path, s => s.Write(bytes));
        if (failure is null) return true;
        log.Error($"Could not save the best run to '{path}': {failure.Exception.Message}");
        return false;
    }

    private static GhostRun? Refuse(out string reason, string why)
    {
        reason = why;
        return null;
    }

    private static void SetAside(string path, string reason, Log log)
    {
        if (AtomicFile.TrySetAside(path, out var aside, out var problem))
            log.Error($"Ghost file '{path}' could not be read ({reason}); moved it to '{aside}', playing without it");
        else
            log.Error($"Ghost file '{path}' could not be read ({reason}) nor moved to '{aside}' ({problem}); playing without it");
    }
}
