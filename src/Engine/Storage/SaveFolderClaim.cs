namespace TransitDrive.Engine.Storage;

public enum SaveFolderClaim
{
    /// <summary>This process holds the folder until the lock is disposed or the process ends.</summary>
    Held,

    /// <summary>Another game holds it: this one must not read, sweep or write anything there.</summary>
    InUse,

    /// <summary>The lock file could not be made (a read-only folder, say); nothing is held, and saving will likely fail too.</summary>
    Unavailable,
}
