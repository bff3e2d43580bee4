using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>Where the vehicle stood on the ground and its heading (degrees, clockwise from +Z), and its trailer's.</summary>
public readonly record struct GhostPose(float X, float Z, float Yaw, float TrailerX = 0f, float TrailerZ = 0f, float TrailerYaw = 0f)
{
    public Vector3 Position => new(X, 0f, Z);

    public Vector3 TrailerPosition => new(TrailerX, 0f, TrailerZ);

    public static GhostPose Of(Transform vehicle, Transform? trailer)
    {
        var p = vehicle.Position;
        if (trailer is null) return new GhostPose(p.X, p.Z, YawOf(vehicle));
        var t = trailer.Position;
        return new GhostPose(p.X, p.Z, YawOf(vehicle), t.X, t.Z, YawOf(trailer));
    }

    public static Quaternion Rotation(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);

    /// <summary>Part way from <paramref name="a"/> to <paramref name="b"/>, headings the short way round.</summary>
    public static GhostPose Lerp(GhostPose a, GhostPose b, float t) => new(
        a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, a.Yaw + MathUtil.DeltaAngle(a.Yaw, b.Yaw) * t,
        a.TrailerX + (b.TrailerX - a.TrailerX) * t, a.TrailerZ + (b.TrailerZ - a.TrailerZ) * t,
        a.TrailerYaw + MathUtil.DeltaAngle(a.TrailerYaw, b.TrailerYaw) * t);

    private static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
