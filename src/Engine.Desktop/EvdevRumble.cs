using System.Buffers.Binary;
using System.Runtime.InteropServices;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Rumble through Linux's force feedback (evdev), which Raylib has no call for: finds the event
/// device named as the gamepad is, uploads one rumble effect and plays it. Anything missing (no
/// such device, no rumble motor, no permission, another system) is one log line and silence.
/// </summary>
internal sealed unsafe partial class EvdevRumble : IRumble, IDisposable
{
    private const int EvFf = 0x15;
    private const int FfRumble = 0x50;
    private const int OReadWrite = 0x2, ONonBlock = 0x800, ONoCtty = 0x100, OCloseOnExec = 0x80000;
    private const uint IocWrite = 1, IocRead = 2;

    /// <summary>struct ff_effect on a 64-bit system: its union starts at 16, after the replay's fields.</summary>
    public const int EffectSize = 48;

    /// <summary>struct input_event on a 64-bit system: a 16-byte time, type, code, value.</summary>
    public const int EventSize = 24;

    private readonly Log _log;
    private readonly Func<string?> _gamepadName;
    private readonly string _folder;
    private int _fd = -1;
    private short _effect = -1;
    private string? _matched;
    private string? _failedFor;

    /// <param name="gamepadName">The connected gamepad's name as the window library has it, or null for none.</param>
    /// <param name="folder">Where the event devices are; tests give a folder of their own.</param>
    public EvdevRumble(Log log, Func<string?> gamepadName, string folder = "/dev/input")
    {
        _log = log;
        _gamepadName = gamepadName;
        _folder = folder;
    }

    public static bool Supported => OperatingSystem.IsLinux() && IntPtr.Size == 8;

    public static uint Ioc(uint dir, uint nr, uint size) => (dir << 30) | (size << 16) | ((uint)'E' << 8) | nr;

    public static uint GetName(uint length) => Ioc(IocRead, 0x06, length);
    public static uint GetBits(int type, uint length) => Ioc(IocRead, 0x20 + (uint)type, length);
    public static uint SetEffect => Ioc(IocWrite, 0x80, EffectSize);

    public bool Available => Supported && Device() >= 0;

    public void Play(float strong, float weak, float seconds)
    {
        if (!Supported) return;
        var fd = Device();
        if (fd < 0) return;
        var effect = Effect(strong, weak, seconds, _effect);
        fixed (byte* e = effect)
        {
            if (ioctl(fd, SetEffect, e) < 0)
            {
                Fail($"the gamepad's device took no rumble effect (errno {Marshal.GetLastPInvokeError()})");
                return;
            }
        }
        _effect = BinaryPrimitives.ReadInt16LittleEndian(effect.AsSpan(2));
        var ev = PlayEvent(_effect);
        fixed (byte* p = ev)
        {
            if (write(fd, p, EventSize) != EventSize) Fail($"the gamepad's device refused to play (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>A rumble effect record: both motors 0..1 as 0..65535, the length in milliseconds, the id (-1 for a new one).</summary>
    public static byte[] Effect(float strong, float weak, float seconds, short id)
    {
        var b = new byte[EffectSize];
        BinaryPrimitives.WriteUInt16LittleEndian(b, FfRumble);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2), id);
        var ms = (ushort)Math.Clamp(seconds * 1000f, 0f, 5000f);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(10), ms);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(16), Magnitude(strong));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(18), Magnitude(weak));
        return b;
    }

    public static byte[] PlayEvent(short id)
    {
        var b = new byte[EventSize];
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(16), EvFf);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(18), (ushort)id);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(20), 1);
        return b;
    }

    private static ushort Magnitude(float v) => (ushort)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * ushort.MaxValue);

    /// <summary>The open device for the gamepad connected now; looked for again when another is.</summary>
    private int Device()
    {
        var name = _gamepadName();
        if (string.IsNullOrEmpty(name)) return -1;
        if (name == _matched && _fd >= 0) return _fd;
        if (name == _failedFor) return -1;
        Close();
        _fd = Find(name);
        if (_fd >= 0)
        {
            _matched = name;
            _log.Info($"Rumble: on for gamepad '{name}'");
        }
        else
        {
            _failedFor = name;
            _log.Info($"Rumble: no force-feedback device of ours for gamepad '{name}' (none readable with a rumble motor); playing without");
        }
        return _fd;
    }

    private int Find(string name)
    {
        string[] paths;
        try
        {
            paths = Directory.GetFiles(_folder, "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var fd = open(path, OReadWrite | ONonBlock | ONoCtty | OCloseOnExec);
            if (fd < 0) continue;
            if (NameOf(fd) == name && CanRumble(fd)) return fd;
            close(fd);
        }
        return -1;
    }

    private static string? NameOf(int fd)
    {
        var buffer = stackalloc byte[256];
        var n = ioctl(fd, GetName(256), buffer);
        if (n <= 0) return null;
        var length = new ReadOnlySpan<byte>(buffer, Math.Min(n, 256)).IndexOf((byte)0);
        return System.Text.Encoding.UTF8.GetString(buffer, length < 0 ? Math.Min(n, 256) : length);
    }

    private static bool CanRumble(int fd)
    {
        var bits = stackalloc byte[16];
        if (ioctl(fd, GetBits(EvFf, 16), bits) < 0) return false;
        return (bits[FfRumble / 8] & (1 << (FfRumble % 8))) != 0;
    }

    private void Fail(string why)
    {
        _log.Info($"Rumble: {why}; playing without");
        _failedFor = _matched;
        Close();
    }

    private void Close()
    {
        if (_fd >= 0) close(_fd);
        _fd = -1;
        _effect = -1;
        _matched = null;
    }

    public void Dispose() => Close();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, byte* argument);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
