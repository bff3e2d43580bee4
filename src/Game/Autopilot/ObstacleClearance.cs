using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// Moves a route sideways where it would brush an obstacle: every point whose vehicle-wide strip
/// (and the strip a vehicle length either side of it) overlaps an obstacle's footprint is moved to
/// the nearer side that clears it. A driver keeps a margin from parked cars; a line drawn along a
/// lane may not.
/// </summary>
public static class ObstacleClearance
{
    public const float Margin = 0.75f;

    /// <summary>How far along the route, either way, an obstacle still pushes the line.</summary>
    public const float Reach = 7f;

    public static void Nudge(List<RoutePoint> route, IReadOnlyList<GameObject> obstacles, float halfWidth)
    {
        if (route.Count < 2 || obstacles.Count == 0) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<float> lows = stackalloc float[MaxNearby];
        Span<float> highs = stackalloc float[MaxNearby];
        // Directions come from the line as given, not from points already moved.
        var original = route.ToArray();
        for (var i = 0; i < route.Count; i++)
        {
            var p = original[i].Position;
            var a = original[Math.Max(0, i - 1)].Position;
            var b = original[Math.Min(route.Count - 1, i + 1)].Position;
            var dir = b - a;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(dir.Y, -dir.X);
            var blocked = 0;
            foreach (var o in obstacles)
            {
                if (!o.IsAlive || !Footprint(o, corners)) continue;
                float minA = float.MaxValue, maxA = float.MinValue, minO = float.MaxValue, maxO = float.MinValue;
                foreach (var c in corners)
                {
                    var rel = c - p;
                    var along = Vector2.Dot(rel, dir);
                    var off = Vector2.Dot(rel, normal);
                    minA = MathF.Min(minA, along);
                    maxA = MathF.Max(maxA, along);
                    minO = MathF.Min(minO, off);
                    maxO = MathF.Max(maxO, off);
                }
                if (maxA < -Reach || minA > Reach || blocked == MaxNearby) continue;
                var need = halfWidth + Margin;
                lows[blocked] = minO - need;
                highs[blocked] = maxO + need;
                blocked++;
            }
            var shift = Clear(lows[..blocked], highs[..blocked]);
            if (shift != 0f) route[i] = route[i] with { Position = p + normal * shift };
        }
    }

    private const int MaxNearby = 16;

    /// <summary>
    /// The sideways offset nearest the line that lies in none of the blocked bands, taken over all
    /// nearby obstacles at once: clearing one obstacle must not put the line into its neighbour.
    /// </summary>
    public static float Clear(ReadOnlySpan<float> lows, ReadOnlySpan<float> highs)
    {
        var best = 0f;
        var bestCost = Free(0f, lows, highs) ? 0f : float.MaxValue;
        if (bestCost == 0f) return 0f;
        for (var i = 0; i < lows.Length; i++)
        {
            for (var side = 0; side < 2; side++)
            {
                var q = side == 0 ? lows[i] : highs[i];
                if (MathF.Abs(q) > MaxShift || MathF.Abs(q) >= bestCost || !Free(q, lows, highs)) continue;
                best = q;
                bestCost = MathF.Abs(q);
            }
        }
        return bestCost == float.MaxValue ? 0f : best;
    }

    /// <summary>Farthest the line is moved; beyond that the obstacle is the route's to avoid.</summary>
    public const float MaxShift = 4f;

    private static bool Free(float q, ReadOnlySpan<float> lows, ReadOnlySpan<float> highs)
    {
        for (var i = 0; i < lows.Length; i++)
            if (q > lows[i] + 1e-3f && q < highs[i] - 1e-3f) return false;
        return true;
    }

    /// <summary>The obstacle's collider outline on the ground, as four corners.</summary>
    private static bool Footprint(GameObject o, Span<Vector2> corners)
    {
        var t = o.Transform;
        var centre = t.Position;
        var f = t.Forward;
        var fwd = new Vector2(f.X, f.Z);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector2.UnitY;
        fwd = Vector2.Normalize(fwd);
        var right = new Vector2(fwd.Y, -fwd.X);
        float hx, hz;
        var offset = Vector2.Zero;
        if (o.GetComponent<BoxCollider>() is { } box)
        {
            hx = box.Size.X / 2f;
            hz = box.Size.Z / 2f;
            offset = right * box.Center.X + fwd * box.Center.Z;
        }
        else if (o.GetComponent<CircleCollider>() is { } circle)
        {
            hx = hz = circle.Radius;
        }
        else return false;
        var c0 = new Vector2(centre.X, centre.Z) + offset;
        corners[0] = c0 + right * hx + fwd * hz;
        corners[1] = c0 - right * hx + fwd * hz;
        corners[2] = c0 - right * hx - fwd * hz;
        corners[3] = c0 + right * hx - fwd * hz;
        return true;
    }
}
