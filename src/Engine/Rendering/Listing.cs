namespace TransitDrive.Engine.Rendering;

/// <summary>How a component stands in its <see cref="LiveSet{T}"/>.</summary>
internal enum Listing : byte
{
    Absent,
    Listed,

    /// <summary>No longer live but still in the list until it is next compacted.</summary>
    Stale,
}
