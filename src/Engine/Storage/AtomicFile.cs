using System.Globalization;

namespace TransitDrive.Engine.Storage;

/// <summary>
/// Replaces a file whole or not at all: the new contents go to a temp file of a name no other
/// writer uses, flushed to the disk, then renamed over the old one. A reader (another copy of
/// the game among them) sees the old file or the new one, never a mixture; two writers at once
/// leave one of their files, whole.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Why a write failed: the step it failed at, and the exception with the temp file's name out of its message.</summary>
    public sealed record Failure(string Stage, Exception Exception, string Message);

    /// <summary>
    /// Writes <paramref name="path"/> with what <paramref name="write"/> puts in the stream, making
    /// its folder if needed. Null when done; on IO trouble the old file stays as it was and the
    /// temp file is removed.
    /// </summary>
    public static Failure? TryWrite(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var tempPath = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        var stage = "create";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stage = "write";
                write(stream);
                // Without this the rename can reach the disk before the data does, and a power
                // cut leaves an empty file where the old one was.
                stream.Flush(flushToDisk: true);
            }
            stage = "replace";
            File.Move(tempPath, path, overwrite: true);
            // And without this the rename itself may not be on the disk yet: a power cut
            // brings back the file from before the save.
            if (!string.IsNullOrEmpty(dir)) RegularFile.SyncDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(tempPath);
            return new Failure(stage, e, e.Message.Replace(tempPath, "", StringComparison.Ordinal));
        }
    }

    /// <summary>A crash between creating and renaming a temp file leaves it behind; this sweeps <paramref name="path"/>'s.</summary>
    public static void RemoveStaleTempFiles(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*" + TempSuffix))
                TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Moves a file found broken out of the way, to <c>NAME.corrupt-DATE</c> beside it (numbered
    /// when taken), so what it held stays for a look and the next write starts afresh. False,
    /// with the reason in <paramref name="problem"/>, when it could not be moved.
    /// </summary>
    public static bool TrySetAside(string path, out string asidePath, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
#pragma warning disable RS0030 // The set-aside copy is named for when it was found broken.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        asidePath = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(asidePath); n++) asidePath = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, asidePath);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
