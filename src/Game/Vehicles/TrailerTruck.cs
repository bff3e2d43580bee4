using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>A truck and the trailer hitched to it; the truck is the object to place and activate.</summary>
public readonly record struct TrailerTruck(GameObject Truck, GameObject Trailer)
{
    public VehicleController Controller => Truck.GetComponent<VehicleController>()!;
    public TrailerHitch Hitch => Truck.GetComponent<TrailerHitch>()!;
}
