namespace TransitDrive.Game.Autopilot;

/// <summary>The handling figures the follower plans with, taken from the vehicle.</summary>
public readonly record struct VehicleGeometry(float Wheelbase, float RearAxleOffset, float MaxSteerAngle, float LateralGrip, float MaxSpeedKmh)
{
    /// <summary>The wheel lock the vehicle allows at this speed (it limits lock so a full turn stays within grip).</summary>
    public float LockDegrees(float speed)
    {
        if (speed <= 0.5f) return MaxSteerAngle;
        return MathF.Min(MaxSteerAngle, MathF.Atan(Wheelbase * LateralGrip / (speed * speed)) * (180f / MathF.PI));
    }
}
