namespace TransitDrive.Engine.Storage;

/// <summary>A file opened for appending (<see cref="Stream"/>, with the status <see cref="FileReadStatus.Read"/>), or why it was not.</summary>
public sealed record FileAppendResult(FileReadStatus Status, FileStream? Stream, string Problem)
{
    public bool Ok => Stream is not null;
}
