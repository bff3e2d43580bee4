namespace TransitDrive.Engine.Storage;

/// <summary>What reading a file gave: its bytes, or why there are none.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool Ok => Status == FileReadStatus.Read;
}
