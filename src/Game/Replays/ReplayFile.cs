using System.Buffers.Binary;
using System.Text;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Storage;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Replays;

/// <summary>
/// The replay file: a magic word, a format version, the recording's header, then the frames,
/// the step inputs and the events, each list led by its count; little-endian throughout. A file
/// from outside is hostile: it is read whole within <see cref="MaxBytes"/>, every count is
/// checked against the bytes left before anything is allocated, and every value against its range.
/// </summary>
public static class ReplayFile
{
    public const int Version = 1;
    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>An hour of frames at 60 a second: a file cannot keep a replay stepping for longer.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>An hour of game time, far past any level with its bonuses and continues: the fixed steps a file can ask for.</summary>
    public const double MaxGameSeconds = 3600;

    /// <summary>The game runs at 0 or 1; a little room, no more.</summary>
    public const float MaxTimeScale = 4f;
    private static readonly byte[] Magic = "TDREPLAY"u8.ToArray();

    private const int FrameBytes = 8, InputBytes = 16, EventBytes = 5;

    public static byte[] Write(Recording r)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Version);
            w.Write(r.Level);
            w.Write(r.GameMode);
            w.Write(r.VehicleNo);
            w.Write(r.TrafficSeed.HasValue);
            w.Write(r.TrafficSeed ?? 0);
            w.Write(r.Seed);
            w.Write(r.Cash);
            w.Write(r.Unlocked);
            w.Write(r.RateUs);
            w.Write(r.HitsBefore);
            w.Write(r.TimeCount);
            w.Write(r.TimeLeft);
            w.Write(r.TimeShown);
            w.Write(r.TimeBonus);
            var c = r.Clock;
            w.Write(c.TimeScale);
            w.Write(c.FixedDeltaTime);
            w.Write(c.MaximumDeltaTime);
            w.Write(c.FrameDeltaTime);
            w.Write(c.UnscaledDeltaTime);
            w.Write(c.Time);
            w.Write(c.UnscaledTime);
            w.Write(c.FixedTime);
            w.Write(c.FrameCount);
            w.Write(c.LevelLoadTime);
            w.Write(c.FixedAccumulator);
            w.Write(r.EndFrame);
            w.Write(r.Frames.Count);
            foreach (var f in r.Frames)
            {
                w.Write(f.Delta);
                w.Write(f.TimeScale);
            }
            w.Write(r.Inputs.Count);
            foreach (var d in r.Inputs)
            {
                w.Write(d.Throttle);
                w.Write(d.Back);
                w.Write(d.Brake);
                w.Write(d.Steer);
            }
            w.Write(r.Events.Count);
            foreach (var e in r.Events)
            {
                w.Write(e.Frame);
                w.Write((byte)e.Kind);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Writes beside the target and renames over it, so a reader never sees half a replay.</summary>
    public static void Save(Recording r, string path)
    {
        var bytes = Write(r);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <exception cref="ReplayFileException">The file cannot be read, is not a replay, or is of another version.</exception>
    public static Recording Load(string path)
    {
        var file = RegularFile.Read(path, MaxBytes);
        return file.Status switch
        {
            FileReadStatus.Read => Read(file.Bytes, path),
            FileReadStatus.TooLarge => throw new ReplayFileException($"'{path}' is not a replay: larger than {MaxBytes / (1024 * 1024)} MiB"),
            _ => throw new ReplayFileException($"'{path}' cannot be read as a replay ({file.Problem})"),
        };
    }

    /// <exception cref="ReplayFileException">Not a replay, or of another version.</exception>
    public static Recording Read(ReadOnlySpan<byte> bytes, string name = "the replay")
    {
        var reader = new Reader(bytes, name);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException($"'{name}' is not a replay file");
        reader.Skip(Magic.Length);
        var version = reader.UInt16();
        if (version != Version)
            throw new ReplayFileException($"'{name}' is a replay of version {version}; this game plays version {Version}");
        var r = new Recording
        {
            Level = reader.Int(0, Constants.TOTAL_LEVELS - 1, "level"),
            GameMode = reader.Int(0, 16, "game mode"),
            VehicleNo = reader.Int(0, 1024, "vehicle"),
        };
        var hasTraffic = reader.Bool();
        var traffic = reader.Int(int.MinValue, int.MaxValue, "traffic seed");
        r.TrafficSeed = hasTraffic ? traffic : null;
        r.Seed = reader.Int(int.MinValue, int.MaxValue, "seed");
        r.Cash = reader.Int(int.MinValue, int.MaxValue, "coins");
        r.Unlocked = reader.Int(int.MinValue, int.MaxValue, "unlocked level");
        r.RateUs = reader.Int(int.MinValue, int.MaxValue, "rate-us");
        r.HitsBefore = reader.Int(0, 1_000_000, "hits");
        r.TimeCount = reader.Int(-1_000_000, 1_000_000, "time count");
        r.TimeLeft = reader.Float(-1e6f, 1e6f, "time left");
        r.TimeShown = reader.Int(-1_000_000, 1_000_000, "time shown");
        r.TimeBonus = reader.Int(-1_000_000, 1_000_000, "time bonus");
        // The clocks' own settings stay near the game's (a step of 0.02 s, frames of at most a third of
        // one), so no frame of a hostile file runs more than a few dozen fixed steps.
        r.Clock = new GameClockState(
            reader.Float(0f, MaxTimeScale, "time scale"), reader.Float(0.01f, 0.05f, "fixed step"), reader.Float(0.01f, 0.5f, "frame clamp"),
            reader.Float(0f, 1000f, "frame time"), reader.Float(0f, 10f, "frame time"),
            reader.Double("time"), reader.Double("unscaled time"), reader.Double("fixed time"),
            reader.Int(0, int.MaxValue, "frame count"), reader.Double("level load time"), reader.Double("fixed remainder"));
        r.EndFrame = reader.Int(-1, int.MaxValue, "end frame");

        var frames = reader.Count(FrameBytes, "frames");
        if (frames > MaxFrames) throw reader.Bad("frame count");
        r.Frames.Capacity = frames;
        double gameSeconds = 0;
        for (var i = 0; i < frames; i++)
        {
            var frame = new ReplayFrame(reader.Float(0f, r.Clock.MaximumDeltaTime, "frame length"), reader.Float(0f, MaxTimeScale, "time scale"));
            r.Frames.Add(frame);
            gameSeconds += frame.Delta * frame.TimeScale;
        }
        if (gameSeconds > MaxGameSeconds) throw reader.Bad("length in game time");
        var inputs = reader.Count(InputBytes, "inputs");
        // No frame runs more fixed steps than the catch-up cap allows.
        if (inputs > (long)frames * (int)MathF.Ceiling(r.Clock.MaximumDeltaTime / r.Clock.FixedDeltaTime)) throw reader.Bad("input count");
        r.Inputs.Capacity = inputs;
        for (var i = 0; i < inputs; i++)
            r.Inputs.Add(new DriverInput
            {
                Throttle = reader.Float(0f, 1f, "throttle"), Back = reader.Float(0f, 1f, "back pedal"),
                Brake = reader.Float(0f, 1f, "brake"), Steer = reader.Float(-1f, 1f, "steering"),
            });
        var events = reader.Count(EventBytes, "events");
        r.Events.Capacity = events;
        var last = 0;
        for (var i = 0; i < events; i++)
        {
            var frame = reader.Int(last, Math.Max(last, frames - 1), "event frame");
            var kind = reader.Byte();
            if (!Enum.IsDefined((ReplayEventKind)kind)) throw reader.Bad("event");
            r.Events.Add(new ReplayEvent(frame, (ReplayEventKind)kind));
            last = frame;
        }
        if (r.EndFrame >= frames) throw reader.Bad("end frame");
        if (!reader.AtEnd) throw new ReplayFileException($"'{name}' is not a replay file: {reader.Left} bytes after its end");
        return r;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes, string name)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;
        public readonly int Left => _bytes.Length - _at;

        public readonly ReplayFileException Bad(string what) => new($"'{name}' is not a replay file: its {what} is out of range");

        public void Skip(int n) => Take(n);

        private ReadOnlySpan<byte> Take(int n)
        {
            if (_bytes.Length - _at < n) throw new ReplayFileException($"'{name}' is not a replay file: it ends early");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public byte Byte() => Take(1)[0];

        public bool Bool() => Byte() switch
        {
            0 => false,
            1 => true,
            _ => throw Bad("flag"),
        };

        public int Int(int min, int max, string what)
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            return v < min || v > max ? throw Bad(what) : v;
        }

        public float Float(float min, float max, string what)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            return !float.IsFinite(v) || v < min || v > max ? throw Bad(what) : v;
        }

        public double Double(string what)
        {
            var v = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            return !double.IsFinite(v) || Math.Abs(v) > 1e9 ? throw Bad(what) : v;
        }

        /// <summary>A list's count, which the bytes left must be able to hold, so no count allocates past the file.</summary>
        public int Count(int itemBytes, string what)
        {
            var n = Int(0, int.MaxValue, what);
            return (long)n * itemBytes > Left ? throw new ReplayFileException($"'{name}' is not a replay file: it ends early") : n;
        }
    }
}
