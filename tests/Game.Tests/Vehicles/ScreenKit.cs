using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>What a camera shows at the reference 16:9 window: where points land and what hides them.</summary>
internal static class ScreenKit
{
    /// <summary>
    /// The point on the screen from -1 to 1 each way (x to the right, y up), or null behind the
    /// camera; on screen when both lie within -1 and 1.
    /// </summary>
    public static Vector2? Project(Camera camera, Vector3 point)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        if (depth <= camera.NearClip) return null;
        var tall = MathF.Tan(camera.FieldOfView / 2f * MathUtil.Deg2Rad);
        return new Vector2(Vector3.Dot(d, t.Right) / (depth * tall * 16f / 9f), Vector3.Dot(d, t.Up) / (depth * tall));
    }

    public static bool OnScreen(Camera camera, Vector3 point) =>
        Project(camera, point) is { } p && MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f;

    /// <summary>The first of the drawn boxes under <paramref name="roots"/> the sight line from the camera to <paramref name="point"/> passes through.</summary>
    public static MeshRenderer? HiddenBy(Camera camera, Vector3 point, params GameObject?[] roots) => HiddenByAllBut(camera, point, null, roots);

    /// <summary>As above, leaving out the boxes under <paramref name="except"/>.</summary>
    public static MeshRenderer? HiddenByAllBut(Camera camera, Vector3 point, GameObject? except, params GameObject?[] roots)
    {
        var eye = camera.Transform.Position;
        foreach (var root in roots)
        {
            if (root is null) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || (except is not null && r.Transform.IsChildOf(except.Transform))) continue;
                // Every primitive fits the unit box round its own origin.
                var a = r.Transform.InverseTransformPoint(eye);
                var b = r.Transform.InverseTransformPoint(point);
                if (SegmentHitsUnitBox(a, b)) return r;
            }
        }
        return null;
    }

    /// <summary>The first drawn box under <paramref name="roots"/> that <paramref name="point"/> lies in, with a margin in metres.</summary>
    public static MeshRenderer? Inside(Vector3 point, float margin, params GameObject?[] roots)
    {
        foreach (var root in roots)
        {
            if (root is null) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled) continue;
                var s = r.Transform.LossyScale;
                var p = r.Transform.InverseTransformPoint(point);
                if (MathF.Abs(p.X) * MathF.Abs(s.X) < MathF.Abs(s.X) / 2f + margin
                    && MathF.Abs(p.Y) * MathF.Abs(s.Y) < MathF.Abs(s.Y) / 2f + margin
                    && MathF.Abs(p.Z) * MathF.Abs(s.Z) < MathF.Abs(s.Z) / 2f + margin) return r;
            }
        }
        return null;
    }

    private static bool SegmentHitsUnitBox(Vector3 a, Vector3 b)
    {
        var lo = 0f;
        var hi = 1f;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            var s = a[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (s < -0.5f || s > 0.5f) return false;
                continue;
            }
            var t0 = (-0.5f - s) / v;
            var t1 = (0.5f - s) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo > hi) return false;
        }
        return true;
    }
}
