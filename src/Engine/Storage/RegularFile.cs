using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TransitDrive.Engine.Storage;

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

    /// <summary>
    /// Opens a file to append to, making it when missing, but only a regular file: a named pipe
    /// would hold the open until a reader came, a device would take whatever is written. The
    /// folder is not made here.
    /// </summary>
    public static FileAppendResult OpenForAppend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Native.Usable)
        {
            try
            {
                return OpenForAppendNative(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Native.Usable = false;
            }
        }
        if (Directory.Exists(path)) return new FileAppendResult(FileReadStatus.NotRegular, null, "it is a directory");
        try
        {
            return new FileAppendResult(FileReadStatus.Read, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), "");
        }
        catch (UnauthorizedAccessException e)
        {
            return new FileAppendResult(FileReadStatus.Denied, null, e.Message);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return new FileAppendResult(FileReadStatus.Failed, null, e.Message);
        }
    }

    private static FileAppendResult OpenForAppendNative(string path)
    {
        // Asked first, so that a pipe with a reader is not opened at all; asked again of the
        // open descriptor, since the path may have been swapped in between.
        if (Native.PathType(path, out var before) && before != Native.ModeRegularFile)
            return new FileAppendResult(FileReadStatus.NotRegular, null, "it is " + Native.Describe(before));
        var fd = Native.open(path,
            Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT | Native.O_NONBLOCK | Native.O_CLOEXEC | Native.O_NOCTTY, 0x1B6);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                // A pipe or socket with nobody at the other end, swapped in after the first look.
                Native.ENXIO => new FileAppendResult(FileReadStatus.NotRegular, null, "it is not a regular file"),
                Native.EACCES or Native.EPERM => new FileAppendResult(FileReadStatus.Denied, null, Marshal.GetPInvokeErrorMessage(errno)),
                _ => new FileAppendResult(FileReadStatus.Failed, null, Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        if (!Native.Type(fd, out var type, out var errorNumber))
        {
            handle.Dispose();
            return new FileAppendResult(FileReadStatus.Failed, null, Marshal.GetPInvokeErrorMessage(errorNumber));
        }
        if (type != Native.ModeRegularFile)
        {
            handle.Dispose();
            return new FileAppendResult(FileReadStatus.NotRegular, null, "it is " + Native.Describe(type));
        }
        try
        {
            return new FileAppendResult(FileReadStatus.Read, new FileStream(handle, FileAccess.Write, bufferSize: 0), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            handle.Dispose();
            return new FileAppendResult(FileReadStatus.Failed, null, e.Message);
        }
    }

    private static FileReadResult ReadNative(string path, int maxBytes)
    {
        var fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC | Native.O_NOCTTY);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                Native.ENOENT => new FileReadResult(FileReadStatus.Missing, [], ""),
                Native.EACCES or Native.EPERM => new FileReadResult(FileReadStatus.Denied, [], Marshal.GetPInvokeErrorMessage(errno)),
                _ => new FileReadResult(FileReadStatus.Failed, [], Marshal.GetPInvokeErrorMessage(errno)),
            };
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
        catch (UnauthorizedAccessException e)
        {
            return new FileReadResult(FileReadStatus.Denied, [], e.Message);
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

    internal static unsafe partial class Native
    {
        // The generic Linux values, shared by x86, x86-64, arm and arm64.
        public const int O_RDONLY = 0;
        public const int O_WRONLY = 1;
        public const int O_RDWR = 2;
        public const int O_CREAT = 0x40;
        public const int O_APPEND = 0x400;
        public const int O_NOFOLLOW = 0x20000;
        public const int EPERM = 1;
        public const int ENXIO = 6;
        public const int EAGAIN = 11;
        public const int EACCES = 13;
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;
        private const int AT_FDCWD = -100;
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

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int flock(int fd, int operation);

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

        /// <summary>The file type bits of what a path leads to (links followed); false when there is nothing there or it cannot be asked.</summary>
        public static bool PathType(string path, out int type)
        {
            var buffer = stackalloc byte[256];
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* name = bytes)
            {
                if (statx(AT_FDCWD, name, 0, STATX_TYPE, buffer) != 0)
                {
                    type = 0;
                    return false;
                }
            }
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
