using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Tells a placement from driving: after each step the engine writes the body's pose into the
/// transform, so a transform that no longer matches its body was moved by someone since.
/// </summary>
internal static class Placement
{
    public static bool Moved(Transform t, Rigidbody body)
    {
        var p = t.Position;
        var b = body.Position;
        var dx = p.X - b.X;
        var dz = p.Z - b.Z;
        if (dx * dx + dz * dz > 1e-4f) return true;
        var yaw = Heading(t) * MathUtil.Rad2Deg;
        return MathF.Abs(MathUtil.DeltaAngle(yaw, body.Yaw)) > 0.05f;
    }

    /// <summary>Heading about world Y in radians, positive turning +Z towards +X.</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }
}
