namespace TransitDrive.Sdk.Ads;

/// <summary>Margins along the four edges of the 1280×720 reference canvas, in reference pixels.</summary>
public readonly record struct AdMargins(float Left, float Top, float Right, float Bottom)
{
    public AdMargins Grow(float by) => new(Left + by, Top + by, Right + by, Bottom + by);
}
