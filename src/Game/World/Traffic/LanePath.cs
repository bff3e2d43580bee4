using System.Numerics;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// A line a car follows: a lane between two junctions (ending at the stop line of the next) or a
/// connector across a junction from one lane to another. Points are on the ground plane (x, z).
/// </summary>
public sealed class LanePath
{
    internal LanePath(Vector2[] points, int junction, int endJunction)
    {
        Points = points;
        Junction = junction;
        EndJunction = endJunction;
        Cumulative = new float[points.Length];
        for (var i = 1; i < points.Length; i++) Cumulative[i] = Cumulative[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = Cumulative[^1];
    }

    public Vector2[] Points { get; }
    public float[] Cumulative { get; }
    public float Length { get; }

    /// <summary>For a connector, the junction it crosses; -1 for a lane.</summary>
    public int Junction { get; }

    /// <summary>For a lane, the junction at whose stop line it ends; -1 for a connector.</summary>
    public int EndJunction { get; }

    public bool IsConnector => Junction >= 0;

    /// <summary>Paths a car may take on from the end of this one.</summary>
    public int[] Next { get; internal set; } = [];

    public Vector2 Start => Points[0];
    public Vector2 End => Points[^1];

    /// <summary>The point <paramref name="s"/> metres along, and the unit direction there.</summary>
    public Vector2 At(float s, out Vector2 direction)
    {
        var n = Points.Length;
        if (s <= 0f)
        {
            direction = Vector2.Normalize(Points[1] - Points[0]);
            return Points[0];
        }
        var i = 1;
        while (i < n - 1 && Cumulative[i] < s) i++;
        var a = Points[i - 1];
        var b = Points[i];
        var seg = Cumulative[i] - Cumulative[i - 1];
        var d = b - a;
        direction = seg > 1e-5f ? d / seg : Vector2.UnitY;
        var t = seg > 1e-5f ? Math.Clamp((s - Cumulative[i - 1]) / seg, 0f, 1f) : 0f;
        return a + d * t;
    }

    /// <summary>Distance from a point to the line of the path.</summary>
    public float DistanceTo(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < Points.Length; i++) best = MathF.Min(best, SegmentDistance(p, Points[i - 1], Points[i]));
        return best;
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
