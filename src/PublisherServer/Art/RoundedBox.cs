/*
 * Measures from an inner box shrunk by the corner radius, then takes that radius off, which rounds
 * the corners.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>An axis-aligned box from (x0, y0) to (x1, y1) with rounded corners.</summary>
public sealed class RoundedBox(double x0, double y0, double x1, double y1, double radius) : Shape
{
    public override (double, double, double, double) Bounds => (x0, y0, x1, y1);

    public override double Distance(double x, double y)
    {
        double halfWidth = (x1 - x0) / 2, halfHeight = (y1 - y0) / 2;
        // A radius over half the shorter side is cut to it: a 10 by 4 box with radius 5 uses 2.
        double r = Math.Min(radius, Math.Min(halfWidth, halfHeight));
        double qx = Math.Abs(x - (x0 + x1) / 2) - halfWidth + r;
        double qy = Math.Abs(y - (y0 + y1) / 2) - halfHeight + r;
        return Length(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - r;
    }
}
