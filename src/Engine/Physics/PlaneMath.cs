using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// Conversions between the world (Y-up, yaw clockwise seen from above) and the physics plane,
/// where plane x is world X and plane y is world Z.
/// </summary>
internal static class PlaneMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVector2 v, float y = 0f) => new(v.X, y, v.Y);

    /// <summary>Heading of a rotation about world Y, in radians; positive turns +Z towards +X.</summary>
    public static float YawRadians(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) return MathF.Atan2(f.X, f.Z);
        // Facing straight up or down: the right vector still carries the heading.
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-r.Z, r.X);
    }

    // Aether angles turn plane +x towards +y (world +X towards +Z): the opposite sense to a yaw.
    public static float AngleFromYaw(float yawRadians) => -yawRadians;

    public static float YawFromAngle(float angle) => -angle;

    /// <summary>Rotates a plane vector by <paramref name="angle"/> radians in Aether's sense.</summary>
    public static AVector2 Rotate(AVector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new AVector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static bool Near(AVector2 a, AVector2 b, float eps = 1e-5f) =>
        MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps;
}
