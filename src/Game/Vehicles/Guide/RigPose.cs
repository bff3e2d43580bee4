using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// Where a vehicle and its trailer stand on the ground (x, z): its rear axle's middle, its
/// heading and the trailer's, in radians from +z towards +x (the way a yaw turns).
/// </summary>
public readonly record struct RigPose(Vector2 Axle, float Heading, float TrailerHeading)
{
    public static Vector2 Forward(float heading) => new(MathF.Sin(heading), MathF.Cos(heading));

    public static Vector2 Right(float heading) => new(MathF.Cos(heading), -MathF.Sin(heading));

    public static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>How <paramref name="vehicle"/> (and the trailer it tows) stand now.</summary>
    public static RigPose Of(VehicleController vehicle, in RigModel model)
    {
        var t = vehicle.Transform;
        var heading = HeadingOf(t);
        var origin = new Vector2(t.Position.X, t.Position.Z);
        var axle = origin + Forward(heading) * model.RearAxleOffset;
        var trailer = model.Towing && vehicle.GetComponent<TrailerHitch>()?.Trailer is { IsAlive: true } towed ? HeadingOf(towed.Transform) : heading;
        // Kept within half a turn of the vehicle's, so the hitch angle reads as the physics' does.
        trailer = heading + MathUtil.DeltaAngle(heading * MathUtil.Rad2Deg, trailer * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
        return new RigPose(axle, heading, trailer);
    }
}
