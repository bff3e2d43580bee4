using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TransitDrive.Engine.Storage;

/// <summary>
/// One game per save folder. Two games on one folder each write the whole preferences file, so
/// the last writer wins and the other's progress rolls back; and each one's sweep of stale
/// temporary files deletes the other's file in flight. The lock is the operating system's on a
/// file in the folder (flock), so a game that dies, however it dies, lets go of it at once.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "transit-drive.lock";

    private readonly SafeFileHandle? _native;
    private readonly FileStream? _managed;

    private SaveFolderLock(SaveFolderClaim claim, string folder, string problem, SafeFileHandle? native = null, FileStream? managed = null)
    {
        Claim = claim;
        Folder = folder;
        Problem = problem;
        _native = native;
        _managed = managed;
    }

    public SaveFolderClaim Claim { get; }

    public string Folder { get; }

    /// <summary>Why the folder is not held, for a line of the log; empty when it is.</summary>
    public string Problem { get; }

    public bool IsHeld => Claim == SaveFolderClaim.Held;

    /// <summary>Takes the folder (made when missing) without waiting: another game's hold is reported, not waited for.</summary>
    public static SaveFolderLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveFolderLock(SaveFolderClaim.Unavailable, folder, e.Message);
        }
        var path = Path.Combine(folder, FileName);
        if (RegularFile.Native.Usable)
        {
            try
            {
                return TakeNative(folder, path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                RegularFile.Native.Usable = false;
            }
        }
        return TakeManaged(folder, path);
    }

    private static SaveFolderLock TakeNative(string folder, string path)
    {
        var n = RegularFile.Native.O_RDWR | RegularFile.Native.O_CREAT | RegularFile.Native.O_CLOEXEC
            | RegularFile.Native.O_NOFOLLOW | RegularFile.Native.O_NONBLOCK | RegularFile.Native.O_NOCTTY;
        var fd = RegularFile.Native.open(path, n, 0x1B6);
        if (fd < 0)
            return new SaveFolderLock(SaveFolderClaim.Unavailable, folder, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        if (RegularFile.Native.flock(fd, RegularFile.Native.LOCK_EX | RegularFile.Native.LOCK_NB) == 0)
            return new SaveFolderLock(SaveFolderClaim.Held, folder, "", native: handle);
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return errno == RegularFile.Native.EAGAIN
            ? new SaveFolderLock(SaveFolderClaim.InUse, folder, "another game holds it")
            : new SaveFolderLock(SaveFolderClaim.Unavailable, folder, Marshal.GetPInvokeErrorMessage(errno));
    }

    private static SaveFolderLock TakeManaged(string folder, string path)
    {
        try
        {
            // Elsewhere, an unshared open is the lock; it goes with the process too.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveFolderLock(SaveFolderClaim.Held, folder, "", managed: stream);
        }
        catch (IOException e) when (File.Exists(path))
        {
            return new SaveFolderLock(SaveFolderClaim.InUse, folder, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveFolderLock(SaveFolderClaim.Unavailable, folder, e.Message);
        }
    }

    /// <summary>Lets go of the folder; the lock file stays, as the next game opens it again.</summary>
    public void Dispose()
    {
        _native?.Dispose();
        _managed?.Dispose();
    }
}
