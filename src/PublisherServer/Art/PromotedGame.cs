namespace TransitDrive.PublisherServer.Art;

/// <summary>One of the publisher's games as its promotion pictures show it.</summary>
public sealed record PromotedGame(
    string PackageName,
    string Title,
    string Initials,
    PicturedVehicle Vehicle,
    Rgb SkyTop,
    Rgb SkyBottom,
    Rgb Hills,
    Rgb Body,
    Rgb Accent,
    PictureFormat IconFormat,
    PictureFormat PictureFormat);
