namespace TransitDrive.Engine.Storage;

public enum FileReadStatus
{
    Read,
    Missing,

    /// <summary>Something other than a regular file: a directory, a named pipe, a device, a socket.</summary>
    NotRegular,
    TooLarge,

    /// <summary>There, but this user may not read it: not damage, so nothing may be done to it.</summary>
    Denied,
    Failed,
}
