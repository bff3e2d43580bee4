using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Content;

/// <summary>
/// The objects of one passenger group. <see cref="Waiting"/>, <see cref="DropOff"/> and
/// <see cref="Arrived"/> start inactive: the passenger logic shows them in turn. The stop and
/// drop-off triggers live inside them, so each is only there while it matters; the first child of
/// each trigger is its marker, the sign that turns green while the vehicle stands in it.
/// </summary>
public sealed class PassengerGroupObjects
{
    public required GameObject Waiting { get; init; }
    public required GameObject StopTrigger { get; init; }
    public required GameObject DropOff { get; init; }
    public required GameObject DropOffTrigger { get; init; }
    public required GameObject Arrived { get; init; }
    public required int Passengers { get; init; }
}
