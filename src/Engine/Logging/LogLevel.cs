/*
 * Ranks a log line as information or error; the sinks choose their prefix or output stream by it.
 */
namespace TransitDrive.Engine.Logging;

public enum LogLevel
{
    Info,
    Error,
}
