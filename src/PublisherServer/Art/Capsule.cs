/*
 * Measures the distance to the segment between two end points and takes off the radius, so equal
 * end points give a disc.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>A thick line with round ends.</summary>
public sealed class Capsule(double ax, double ay, double bx, double by, double radius) : Shape
{
    public override (double, double, double, double) Bounds =>
        (Math.Min(ax, bx) - radius, Math.Min(ay, by) - radius, Math.Max(ax, bx) + radius, Math.Max(ay, by) + radius);

    public override double Distance(double x, double y) => SegmentDistance(x, y, ax, ay, bx, by) - radius;
}
