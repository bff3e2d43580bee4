namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>Where an AdMob-like banner view sits. The numbers are the client's own.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
