/*
 * Finds the distance to the nearest edge and gives it a minus sign when an even-odd crossing test
 * puts the point inside.
 */
namespace TransitDrive.PublisherServer.Art;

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

        _points = points;
    }

    public override (double, double, double, double) Bounds =>
        (_points.Min(p => p.X), _points.Min(p => p.Y), _points.Max(p => p.X), _points.Max(p => p.Y));

    public override double Distance(double x, double y)
    {
        double nearest = double.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            (double ax, double ay) = _points[j];
            (double bx, double by) = _points[i];
            nearest = Math.Min(nearest, SegmentDistance(x, y, ax, ay, bx, by));
            // Level edges fail the first test, so ay - by is never zero in the division.
            if ((by > y) != (ay > y) && x < (ax - bx) * (y - by) / (ay - by) + bx)
            {
                inside = !inside;
            }
        }

        return inside ? -nearest : nearest;
    }
}
