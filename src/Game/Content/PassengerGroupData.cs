namespace TransitDrive.Game.Content;

/// <summary>
/// One group of passengers: they wait at <see cref="Stop"/> (the bay on the road where the vehicle
/// halts, heading along the kerb) and get off at <see cref="DropOff"/>.
/// </summary>
public sealed record PassengerGroupData(Pose Stop, int Passengers, Pose DropOff);
