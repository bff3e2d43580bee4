/*
 * Describes filled regions as signed distances, so a caller can ask how far a pixel lies from an
 * edge and on which side. Bounds tells which pixels can be covered and Distance tests one of them;
 * both use the same pixel coordinates, with y growing downwards. The stroked shapes take the
 * distance to a bare line or arc and subtract half the stroke, which also rounds their ends.
 * Strokes is filled by chained calls before it is read, while the other shapes take their geometry
 * in the constructor.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>A filled region given by its signed distance in pixels (negative inside).</summary>
public abstract class Shape
{
    /// <summary>
    /// Must enclose the points where Distance is zero or less. A looser box is allowed, as Strokes
    /// gives for its arcs, but a tighter one would cut off part of the shape for a caller that
    /// visits only these pixels.
    /// </summary>
    public abstract (double MinX, double MinY, double MaxX, double MaxY) Bounds { get; }

    public abstract double Distance(double x, double y);

    protected static double Length(double x, double y) => Math.Sqrt(x * x + y * y);

    /// <summary>Distance from (x, y) to the segment a–b.</summary>
    protected static double SegmentDistance(double x, double y, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double lengthSquared = dx * dx + dy * dy;
        // Projects the point onto the line and clamps to the segment's ends. For (0, 0)–(10, 0)
        // and the point (13, 4), t is 1.3, clamped to 1, and the distance is Length(3, 4) = 5. A
        // segment of no length would give 0 / 0, so it is treated as the point a.
        double t = lengthSquared == 0 ? 0 : Math.Clamp(((x - ax) * dx + (y - ay) * dy) / lengthSquared, 0, 1);
        return Length(x - ax - dx * t, y - ay - dy * t);
    }
}

public sealed class Circle(double cx, double cy, double radius) : Shape
{
    public override (double, double, double, double) Bounds => (cx - radius, cy - radius, cx + radius, cy + radius);

    public override double Distance(double x, double y) => Length(x - cx, y - cy) - radius;
}

/// <summary>An axis-aligned box from (x0, y0) to (x1, y1) with rounded corners.</summary>
public sealed class RoundedBox(double x0, double y0, double x1, double y1, double radius) : Shape
{
    public override (double, double, double, double) Bounds => (x0, y0, x1, y1);

    public override double Distance(double x, double y)
    {
        double halfWidth = (x1 - x0) / 2, halfHeight = (y1 - y0) / 2;
        // A radius above half the shorter side would turn the inner box inside out, so it is
        // capped there; a very large radius gives a pill shape.
        double r = Math.Min(radius, Math.Min(halfWidth, halfHeight));
        // Measures from the box shrunk by r on each side, folded into one quadrant by Abs. Expects
        // x0 <= x1 and y0 <= y1.
        double qx = Math.Abs(x - (x0 + x1) / 2) - halfWidth + r;
        double qy = Math.Abs(y - (y0 + y1) / 2) - halfHeight + r;
        // The first term counts outside the shrunk box, the second inside it. For a box (0,
        // 0)–(20, 10) with radius 2, the centre gives 0 - 3 - 2 = -5, and the square corner (20,
        // 10) gives 2.83 - 2 = 0.83, just outside the rounding.
        return Length(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - r;
    }
}

/// <summary>A thick line with round ends.</summary>
public sealed class Capsule(double ax, double ay, double bx, double by, double radius) : Shape
{
    public override (double, double, double, double) Bounds =>
        (Math.Min(ax, bx) - radius, Math.Min(ay, by) - radius, Math.Max(ax, bx) + radius, Math.Max(ay, by) + radius);

    public override double Distance(double x, double y) => SegmentDistance(x, y, ax, ay, bx, by) - radius;
}

/// <summary>A simple polygon (any winding, convex or not).</summary>
public sealed class Polygon : Shape
{
    private readonly (double X, double Y)[] _points;

    public Polygon(params (double X, double Y)[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs three points.", nameof(points));
        }

        // The array is kept, not copied, so a caller that passes its own array must not change it
        // afterwards.
        _points = points;
    }

    public override (double, double, double, double) Bounds =>
        (_points.Min(p => p.X), _points.Min(p => p.Y), _points.Max(p => p.X), _points.Max(p => p.Y));

    public override double Distance(double x, double y)
    {
        double nearest = double.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is covered too.
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            (double ax, double ay) = _points[j];
            (double bx, double by) = _points[i];
            nearest = Math.Min(nearest, SegmentDistance(x, y, ax, ay, bx, by));
            // Counts the edges crossed by a ray going right; an odd count means inside. Comparing
            // with > at both ends counts a shared corner once and skips level edges, so ay - by is
            // never zero here.
            if ((by > y) != (ay > y) && x < (ax - bx) * (y - by) / (ay - by) + bx)
            {
                inside = !inside;
            }
        }

        return inside ? -nearest : nearest;
    }
}

/// <summary>The half of a circle's outline on one side of its centre.</summary>
public enum HalfSide { Left, Right, Top, Bottom }

/// <summary>
/// Lines and half circles stroked with one width: the letters and ladders of the pictures.
/// Points are given in a unit box and placed by the origin and scale the constructor takes.
/// </summary>
public sealed class Strokes : Shape
{
    private readonly List<(double Ax, double Ay, double Bx, double By)> _lines = [];
    private readonly List<(double Cx, double Cy, double R, HalfSide Side)> _arcs = [];
    private readonly double _originX, _originY, _scale, _halfWidth;
    /// <summary>
    /// Starts inverted so that the first Grow sets all four limits. With nothing added, Bounds
    /// keeps its minimum above its maximum and Distance is positive everywhere.
    /// </summary>
    private double _minX = double.MaxValue, _minY = double.MaxValue, _maxX = double.MinValue, _maxY = double.MinValue;

    public Strokes(double originX, double originY, double scale, double strokeWidth)
    {
        _originX = originX;
        _originY = originY;
        _scale = scale;
        // The stroke width is in pixels and is not multiplied by the scale, unlike the points and
        // radii.
        _halfWidth = strokeWidth / 2;
    }

    public Strokes Line(double ax, double ay, double bx, double by)
    {
        _lines.Add((Px(ax), Py(ay), Px(bx), Py(by)));
        // Grow converts unit coordinates itself, so it takes the raw values; passing placed ones
        // would scale them twice.
        Grow(ax, ay);
        Grow(bx, by);
        return this;
    }

    /// <summary>A chain of lines through the points.</summary>
    public Strokes Path(params (double X, double Y)[] points)
    {
        for (int i = 1; i < points.Length; i++)
        {
            Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y);
        }

        return this;
    }

    public Strokes HalfArc(double cx, double cy, double r, HalfSide side)
    {
        _arcs.Add((Px(cx), Py(cy), r * _scale, side));
        // Grows by the whole circle, not just the drawn half, so Bounds can be wider than the ink.
        Grow(cx - r, cy - r);
        Grow(cx + r, cy + r);
        return this;
    }

    public override (double, double, double, double) Bounds =>
        (_minX - _halfWidth, _minY - _halfWidth, _maxX + _halfWidth, _maxY + _halfWidth);

    public override double Distance(double x, double y)
    {
        double nearest = double.MaxValue;
        foreach ((double ax, double ay, double bx, double by) in _lines)
        {
            nearest = Math.Min(nearest, SegmentDistance(x, y, ax, ay, bx, by));
        }

        foreach ((double cx, double cy, double r, HalfSide side) in _arcs)
        {
            nearest = Math.Min(nearest, HalfArcDistance(x - cx, y - cy, r, side));
        }

        // The nearest piece decides, so overlapping strokes merge without seams.
        return nearest - _halfWidth;
    }

    /// <summary>
    /// Takes the point relative to the arc's centre. With r = 5 and side Right, the point (-3, 1)
    /// is on the empty side; its nearest end is (0, 5), at Length(-3, -4) = 5.
    /// </summary>
    private static double HalfArcDistance(double dx, double dy, double r, HalfSide side)
    {
        bool onArcSide = side switch
        {
            HalfSide.Left => dx <= 0,
            HalfSide.Right => dx >= 0,
            HalfSide.Top => dy <= 0,
            _ => dy >= 0,
        };
        if (onArcSide)
        {
            return Math.Abs(Length(dx, dy) - r);
        }

        // Past the arc's ends the nearest point is one of them.
        return side is HalfSide.Left or HalfSide.Right
            ? Math.Min(Length(dx, dy - r), Length(dx, dy + r))
            : Math.Min(Length(dx - r, dy), Length(dx + r, dy));
    }

    private double Px(double x) => _originX + x * _scale;

    private double Py(double y) => _originY + y * _scale;

    private void Grow(double x, double y)
    {
        _minX = Math.Min(_minX, Px(x));
        _minY = Math.Min(_minY, Py(y));
        _maxX = Math.Max(_maxX, Px(x));
        _maxY = Math.Max(_maxY, Py(y));
    }
}
