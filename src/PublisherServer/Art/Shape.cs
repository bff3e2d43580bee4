namespace TransitDrive.PublisherServer.Art;

/// <summary>A filled region given by its signed distance in pixels (negative inside).</summary>
public abstract class Shape
{
    public abstract (double MinX, double MinY, double MaxX, double MaxY) Bounds { get; }

    public abstract double Distance(double x, double y);

    protected static double Length(double x, double y) => Math.Sqrt(x * x + y * y);

    /// <summary>Distance from (x, y) to the segment a–b.</summary>
    protected static double SegmentDistance(double x, double y, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double lengthSquared = dx * dx + dy * dy;
        double t = lengthSquared == 0 ? 0 : Math.Clamp(((x - ax) * dx + (y - ay) * dy) / lengthSquared, 0, 1);
        return Length(x - ax - dx * t, y - ay - dy * t);
    }
}
