/*
 * Prints log lines to the console, errors to standard error with a prefix and the rest to standard
 * output, after an optional filter.
 */
namespace TransitDrive.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly Func<LogLevel, string, bool>? _shows;

    public ConsoleLogSink()
    {
    }

    /// <param name="shows">Which lines the console prints; the others are left to the other sinks.</param>
    public ConsoleLogSink(Func<LogLevel, string, bool> shows) => _shows = shows;

    public void Write(LogLevel level, string message)
    {
        // The filter sees the text before cleaning and runs outside the lock, so several threads
        // may call it at once.
        if (_shows is not null && !_shows(level, message)) return;
        message = LogText.Clean(message);
        lock (_gate)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(level == LogLevel.Error ? "[error] " + message : message);
        }
    }
}
