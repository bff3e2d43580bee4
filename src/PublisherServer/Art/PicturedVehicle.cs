namespace TransitDrive.PublisherServer.Art;

/// <summary>The kinds of vehicle the promotion pictures can draw.</summary>
public enum PicturedVehicle { Bus, Truck, FireTruck, Taxi, SportsCar, Jeep, Train }
