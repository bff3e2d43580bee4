namespace TransitDrive.PublisherServer.Art;

/// <summary>The kinds of vehicle the promotion pictures can draw.</summary>
public enum PicturedVehicle { Bus, Truck, FireTruck, Taxi, SportsCar, Jeep, Train }

public enum PictureFormat { Png, Jpeg }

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
