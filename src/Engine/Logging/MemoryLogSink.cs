/*
 * Collects log lines unaltered in a list, with one lock around every access so that threads can
 * write while another reads.
 */
namespace TransitDrive.Engine.Logging;

/// <summary>Keeps lines in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy, so a caller can enumerate it without the lock while later writes or a
        // Clear leave it unchanged.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (_gate) return _lines.Select(l => l.Message).ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }
}
