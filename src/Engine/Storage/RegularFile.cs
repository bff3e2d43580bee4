using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TransitDrive.Engine.Storage;

public enum FileReadStatus
{
    Read,
    Missing,

    /// <summary>Something other than a regular file: a directory, a named pipe, a device, a socket.</summary>
    NotRegular,
    TooLarge,
    Failed,
}

/// <summary>What reading a file gave: its bytes, or why there are none.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool Ok => Status == FileReadStatus.Read;
}

/// <summary>
/// Reads files that the player (or anyone) may have replaced with something else. Only a regular
/// file is read, and only up to a bound: opening a named pipe waits for a writer that never comes,
/// and a device such as /dev/zero never ends. On Linux the file is opened without waiting and its
/// type is asked of the open descriptor, so nothing can be swapped in between.
/// </summary>
public static partial class RegularFile
{
    public static FileReadResult Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Native.Usable)
        {
            try
            {
                return ReadNative(path, maxBytes);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Native.Usable = false;
            }
        }
        return ReadManaged(path, maxBytes);
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so a file renamed into it survives a power cut.
    /// False where that cannot be done; the rename itself has happened either way.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (!Native.Usable) return false;
        try
        {
            var fd = Native.open(directory, Native.O_RDONLY | Native.O_CLOEXEC);
            if (fd < 0) return false;
            try
            {
                return Native.fsync(fd) == 0;
            }
            finally
            {
                Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Native.Usable = false;
            return false;
        }
    }

    private static FileReadResult ReadNative(string path, int maxBytes)
    {
        var fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC | Native.O_NOCTTY);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno == Native.ENOENT
                ? new FileReadResult(FileReadStatus.Missing, [], "")
                : new FileReadResult(FileReadStatus.Failed, [], Marshal.GetPInvokeErrorMessage(errno));
        }

        using var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        if (!Native.Type(fd, out var type, out var errorNumber))
            return new FileReadResult(FileReadStatus.Failed, [], Marshal.GetPInvokeErrorMessage(errorNumber));
        if (type != Native.ModeRegularFile) return new FileReadResult(FileReadStatus.NotRegular, [], "it is " + Native.Describe(type));
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return ReadBounded(stream, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new FileReadResult(FileReadStatus.Failed, [], e.Message);
        }
    }

    private static FileReadResult ReadManaged(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return new FileReadResult(FileReadStatus.NotRegular, [], "it is a directory");
        if (!File.Exists(path)) return new FileReadResult(FileReadStatus.Missing, [], "");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            return ReadBounded(stream, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return new FileReadResult(FileReadStatus.Missing, [], "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileReadResult(FileReadStatus.Failed, [], e.Message);
        }
    }

    /// <summary>Reads one byte past the bound, so a file that grows while it is read is caught too.</summary>
    private static FileReadResult ReadBounded(Stream stream, int maxBytes)
    {
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, [], $"it is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, [], $"it is larger than {maxBytes} bytes");
        return new FileReadResult(FileReadStatus.Read, buffer.AsSpan(0, length).ToArray(), "");
    }

    private static unsafe partial class Native
    {
        // The generic Linux values, shared by x86, x86-64, arm and arm64.
        public const int O_RDONLY = 0;
        public const int O_NOCTTY = 0x100;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int ENOENT = 2;

        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1;

        // stat's S_IFMT and S_IFREG: the file-type bits of st_mode, and a regular file's value.
        public const int ModeTypeMask = 0xF000;
        public const int ModeRegularFile = 0x8000;

        public static bool Usable = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture
            is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm;

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int close(int fd);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

        /// <summary>The file type bits of an open descriptor. statx's record has one layout on every architecture.</summary>
        public static bool Type(int fd, out int type, out int errno)
        {
            var buffer = stackalloc byte[256];
            byte empty = 0;
            if (statx(fd, &empty, AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                type = 0;
                return false;
            }
            errno = 0;
            type = *(ushort*)(buffer + 28) & ModeTypeMask;
            return true;
        }

        public static string Describe(int type) => type switch
        {
            0x4000 => "a directory",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0xA000 => "a symbolic link",
            _ => "not a regular file",
        };
    }
}
