namespace TransitDrive.PublisherServer.Art;

public enum VehicleKind { Bus, Truck, FireTruck, Taxi, SportsCar, Jeep, Train }

public enum PictureFormat { Png, Jpeg }

/// <summary>One of the publisher's games as its promotion pictures show it.</summary>
public sealed record PromotedGame(
    string PackageName,
    string Title,
    string Initials,
    VehicleKind Vehicle,
    Rgb SkyTop,
    Rgb SkyBottom,
    Rgb Hills,
    Rgb Body,
    Rgb Accent,
    PictureFormat IconFormat,
    PictureFormat PictureFormat);
