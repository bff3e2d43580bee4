/*
 * Collects lines and half arcs, converted to pixels as they are added, and treats them together as
 * one shape. Line, Path and HalfArc return the same object, so calls can be chained. Distance
 * takes the nearest centre line and subtracts half the stroke width, so overlapping strokes merge
 * without a double coat of paint. Add the strokes before the shape is filled, because Bounds
 * covers only those added so far.
 */
namespace TransitDrive.PublisherServer.Art;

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
    /// Starts inverted so that the first point grown sets both ends.
    /// </summary>
    private double _minX = double.MaxValue, _minY = double.MaxValue, _maxX = double.MinValue, _maxY = double.MinValue;

    public Strokes(double originX, double originY, double scale, double strokeWidth)
    {
        _originX = originX;
        _originY = originY;
        _scale = scale;
        _halfWidth = strokeWidth / 2;
    }

    public Strokes Line(double ax, double ay, double bx, double by)
    {
        _lines.Add((Px(ax), Py(ay), Px(bx), Py(by)));
        Grow(ax, ay);
        Grow(bx, by);
        return this;
    }

    /// <summary>A chain of lines through the points.</summary>
    public Strokes Path(params (double X, double Y)[] points)
    {
        // Starts at the second point, so fewer than two points add nothing; the chain stays open
        // unless the first point is repeated at the end.
        for (int i = 1; i < points.Length; i++)
        {
            Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y);
        }

        return this;
    }

    public Strokes HalfArc(double cx, double cy, double r, HalfSide side)
    {
        _arcs.Add((Px(cx), Py(cy), r * _scale, side));
        // Grow wants unit coordinates, and the whole circle is counted, so the bounds may exceed
        // the drawn half.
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

        return nearest - _halfWidth;
    }

    /// <summary>
    /// Example: for Right with r 5, the offset (-3, 1) is off the arc's side; the ends are (0, 5)
    /// and (0, -5), and the nearer is 5 away.
    /// </summary>
    private static double HalfArcDistance(double dx, double dy, double r, HalfSide side)
    {
        // y grows downwards, so Top is where dy is not positive.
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
