namespace TransitDrive.Engine.Logging;

/// <summary>Something other than a regular file (a named pipe, a device) is where a file was to be written.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);
