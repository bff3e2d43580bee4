namespace TransitDrive.Engine.Rendering;

/// <summary>A component kept in a <see cref="LiveSet{T}"/>: where it stands in the walk, and whether it is listed.</summary>
internal interface ILiveListed
{
    long DrawOrder { get; }
    Listing Listing { get; set; }
}
