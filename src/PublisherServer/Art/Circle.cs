/*
 * Gives a disc's distance as the distance to its centre less the radius: negative inside.
 */
namespace TransitDrive.PublisherServer.Art;

public sealed class Circle(double cx, double cy, double radius) : Shape
{
    public override (double, double, double, double) Bounds => (cx - radius, cy - radius, cx + radius, cy + radius);

    public override double Distance(double x, double y) => Length(x - cx, y - cy) - radius;
}
