using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Logging;

/// <summary>Appends each line to a file and flushes it, so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // Replaces what it cannot encode instead of throwing; Clean already leaves nothing of the kind.
    private static readonly System.Text.Encoding Utf8 = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false,
        throwOnInvalidBytes: false);

    private readonly object _gate = new();
    private StreamWriter? _writer;
    // Lines written while a file opened ahead is still opening, written first once it is open.
    private List<string>? _pending;
    private readonly Task? _opening;
    private bool _disposed;

    /// <summary>Opens the file at once; throws (a <see cref="NotRegularFileException"/> for a pipe or device) when it cannot.</summary>
    public FileLogSink(string path)
    {
        _writer = Open(path);
        Path = path;
    }

    private FileLogSink(string path, Task before, Action<string>? refused)
    {
        Path = path;
        _pending = [];
        _opening = before.ContinueWith(_ => Opened(TryOpen(path, refused)), TaskScheduler.Default);
    }

    /// <summary>
    /// A sink whose file opens on the thread pool (making a folder and a file costs a start a few
    /// milliseconds): lines written meanwhile keep their time and order and go first. When the
    /// file cannot be opened the lines go nowhere, as with no file sink at all; when something
    /// other than a regular file is in its place, <paramref name="refused"/> hears why, once.
    /// </summary>
    public static FileLogSink OpenAhead(string path, Action<string>? refused = null) => OpenAhead(path, Task.CompletedTask, refused);

    /// <summary>As <see cref="OpenAhead(string, Action{string})"/>, the file opened once <paramref name="before"/> is done.</summary>
    internal static FileLogSink OpenAhead(string path, Task before, Action<string>? refused = null) => new(path, before, refused);

    public string Path { get; }

    /// <summary>
    /// Only a regular file: a named pipe would hold the open (and with it the start, or the exit
    /// that waits for it) until a reader came, and a device would swallow the log.
    /// </summary>
    private static StreamWriter Open(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = RegularFile.OpenForAppend(path);
        return file.Stream is { } stream
            ? new StreamWriter(stream, Utf8) { AutoFlush = true }
            : throw file.Status switch
            {
                FileReadStatus.NotRegular => new NotRegularFileException($"not a regular file ({file.Problem})"),
                FileReadStatus.Denied => new UnauthorizedAccessException(file.Problem),
                _ => new IOException(file.Problem),
            };
    }

    private static StreamWriter? TryOpen(string path, Action<string>? refused)
    {
        try
        {
            return Open(path);
        }
        catch (NotRegularFileException e)
        {
            refused?.Invoke($"The log file '{path}' is {e.Message}; it is left alone and the log goes to the console only");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void Opened(StreamWriter? writer)
    {
        lock (_gate)
        {
            var pending = _pending!;
            _pending = null;
            if (writer is null) return;
            _writer = writer;
            try
            {
                foreach (var line in pending) writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk loses these lines as it would have lost them written one by one.
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // A log line carries the date and time it was written.
        var stamp = System.DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff");
#pragma warning restore RS0030
        var line = $"{stamp} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {LogText.Clean(message)}";
        lock (_gate)
        {
            if (_disposed) return;
            if (_writer is null) _pending?.Add(line);
            else _writer.WriteLine(line);
        }
    }

    /// <summary>Never throws: it runs as the program ends, when a full disk must not change the exit code.</summary>
    public void Dispose()
    {
        // A file still opening takes its waiting lines first.
#pragma warning disable RS0030 // Disposed as the program ends, after the frame loop; the open runs on the pool, never waiting on the main thread.
        _opening?.Wait();
#pragma warning restore RS0030
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException
                or System.Text.EncoderFallbackException)
            {
                // What could not be flushed is lost either way; the run's outcome stands.
            }
        }
    }
}
