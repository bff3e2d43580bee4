using System.Numerics;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// The figures of a vehicle, and of the trailer it tows, that its kinematic motion depends on,
/// read from the same components the physics steps: the axles of <see cref="VehicleController"/>,
/// the hitch and trailer axle of <see cref="TrailerHitch"/>, the ends and sides of the colliders.
/// Lengths are along each body's forward axis from its origin.
/// </summary>
public readonly record struct RigModel(
    float Wheelbase,
    float RearAxleOffset,
    float HalfWidth,
    float RearEnd,
    bool Towing,
    float HitchOffset,
    float TrailerEyeOffset,
    float TrailerAxleOffset,
    float TrailerHalfWidth,
    float TrailerRearEnd,
    float HitchAngleLimit)
{
    /// <summary>The figures of <paramref name="vehicle"/> as it stands: towing only while its trailer is hitched.</summary>
    public static RigModel Of(VehicleController vehicle)
    {
        var (halfWidth, rear) = Footprint(vehicle.GetComponent<BoxCollider>());
        var hitch = vehicle.GetComponent<TrailerHitch>();
        if (hitch is not { IsActiveAndEnabled: true, Trailer.IsAlive: true } || vehicle.Trailer is null)
            return new RigModel(vehicle.Wheelbase, vehicle.RearAxleOffset, halfWidth, rear, false, 0f, 0f, 0f, 0f, 0f, 0f);
        var (trailerHalf, trailerRear) = Footprint(hitch.Trailer.GetComponent<BoxCollider>());
        return new RigModel(vehicle.Wheelbase, vehicle.RearAxleOffset, halfWidth, rear, true, hitch.HitchOffset,
            hitch.TrailerHitchOffset, hitch.TrailerAxleOffset, trailerHalf, trailerRear, hitch.AngleLimit);
    }

    private static (float HalfWidth, float Rear) Footprint(BoxCollider? box) =>
        box is null ? (1.2f, -3f) : (box.Size.X / 2f, box.Center.Z - box.Size.Z / 2f);

    /// <summary>The hitch behind the rear axle, along the vehicle.</summary>
    public float HitchBehindAxle => HitchOffset - RearAxleOffset;

    /// <summary>From the trailer's eye back to its axle.</summary>
    public float TrailerReach => TrailerEyeOffset - TrailerAxleOffset;

    /// <summary>
    /// Moves <paramref name="pose"/> on by <paramref name="distance"/> metres of the rear axle's
    /// travel (negative backwards) at a front wheel angle of <paramref name="steerRadians"/> (positive
    /// right): the rear axle rolls along the heading, which turns by tan(angle) / wheelbase a metre;
    /// the trailer's axle rolls along the trailer, which turns by the hitch's sideways motion over
    /// its reach. A midpoint step, so steps of a physics step's travel stay on the curve.
    /// </summary>
    public RigPose Step(in RigPose pose, float distance, float steerRadians)
    {
        var curvature = MathF.Tan(steerRadians) / MathF.Max(Wheelbase, 0.1f);
        var (dx, dz, dh, dt) = Rates(pose, curvature);
        var half = distance / 2f;
        var mid = new RigPose(pose.Axle + new Vector2(dx, dz) * half, pose.Heading + dh * half, pose.TrailerHeading + dt * half);
        (dx, dz, dh, dt) = Rates(mid, curvature);
        return new RigPose(pose.Axle + new Vector2(dx, dz) * distance, pose.Heading + dh * distance, pose.TrailerHeading + dt * distance);
    }

    private (float Dx, float Dz, float Dh, float Dt) Rates(in RigPose pose, float curvature)
    {
        var f = RigPose.Forward(pose.Heading);
        if (!Towing) return (f.X, f.Y, curvature, 0f);
        var r = RigPose.Right(pose.Heading);
        var hitchVelocity = f + r * (HitchBehindAxle * curvature);
        var trailerTurn = Vector2.Dot(hitchVelocity, RigPose.Right(pose.TrailerHeading)) / MathF.Max(TrailerReach, 0.1f);
        return (f.X, f.Y, curvature, trailerTurn);
    }

    /// <summary>A point of the vehicle's body, given across (right) and along its origin's axes.</summary>
    public Vector2 OnVehicle(in RigPose pose, float across, float along)
    {
        var f = RigPose.Forward(pose.Heading);
        return pose.Axle + f * (along - RearAxleOffset) + RigPose.Right(pose.Heading) * across;
    }

    /// <summary>The hitch point on the ground.</summary>
    public Vector2 Hitch(in RigPose pose) => OnVehicle(pose, 0f, HitchOffset);

    /// <summary>A point of the trailer's body, across and along the trailer's own axes.</summary>
    public Vector2 OnTrailer(in RigPose pose, float across, float along)
    {
        var u = RigPose.Forward(pose.TrailerHeading);
        return Hitch(pose) + u * (along - TrailerEyeOffset) + RigPose.Right(pose.TrailerHeading) * across;
    }

    /// <summary>The rearmost body's rear corner, left (-1) or right (+1): the trailer's when towing.</summary>
    public Vector2 RearCorner(in RigPose pose, int side) =>
        Towing ? OnTrailer(pose, side * TrailerHalfWidth, TrailerRearEnd) : OnVehicle(pose, side * HalfWidth, RearEnd);

    /// <summary>Trailer heading minus vehicle heading, degrees, as <see cref="TrailerHitch.HitchAngle"/> reads it.</summary>
    public static float HitchAngle(in RigPose pose) =>
        Engine.Core.MathUtil.DeltaAngle(pose.Heading * Engine.Core.MathUtil.Rad2Deg, pose.TrailerHeading * Engine.Core.MathUtil.Rad2Deg);
}
