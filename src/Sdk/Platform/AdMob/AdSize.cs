namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>The client's predefined banner sizes, in reference pixels of a 1280×720 screen.</summary>
public sealed record AdSize(string Name, int Width, int Height)
{
    public static readonly AdSize Banner = new("Banner", 320, 50);
    public static readonly AdSize MediumRectangle = new("MediumRectangle", 300, 250);
    public static readonly AdSize IABBanner = new("IABBanner", 468, 60);
    public static readonly AdSize Leaderboard = new("Leaderboard", 728, 90);

    /// <summary>Full screen width; the height the client picks for the screen.</summary>
    public static readonly AdSize SmartBanner = new("SmartBanner", -1, 60);
}
