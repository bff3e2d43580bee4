using System.Numerics;
using TransitDrive.Engine.UI;

namespace TransitDrive.Engine.Desktop;

/// <summary>Shapes for drawing images: aspect fitting, linear fills and radial fills.</summary>
public static class FillGeometry
{
    /// <summary>The largest rectangle of the content's aspect inside <paramref name="bounds"/>, centred.</summary>
    public static Rect FitAspect(Rect bounds, float contentWidth, float contentHeight)
    {
        if (contentWidth <= 0 || contentHeight <= 0 || bounds.Width <= 0 || bounds.Height <= 0) return bounds;
        var scale = Math.Min(bounds.Width / contentWidth, bounds.Height / contentHeight);
        var w = contentWidth * scale;
        var h = contentHeight * scale;
        return new Rect(bounds.X + (bounds.Width - w) / 2f, bounds.Y + (bounds.Height - h) / 2f, w, h);
    }

    /// <summary>
    /// Crops a destination rectangle and its source region for a horizontal or vertical fill:
    /// from the left (or top), or from the right (or bottom) when <paramref name="fromEnd"/>.
    /// </summary>
    public static (Rect Dest, Rect Source) LinearFill(Rect dest, Rect source, FillMethod method, float amount, bool fromEnd)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var dw = dest.Width * amount;
            var sw = source.Width * amount;
            return fromEnd
                ? (dest with { X = dest.XMax - dw, Width = dw }, source with { X = source.XMax - sw, Width = sw })
                : (dest with { Width = dw }, source with { Width = sw });
        }
        var dh = dest.Height * amount;
        var sh = source.Height * amount;
        return fromEnd
            ? (dest with { Y = dest.YMax - dh, Height = dh }, source with { Y = source.YMax - sh, Height = sh })
            : (dest with { Height = dh }, source with { Height = sh });
    }

    /// <summary>
    /// The filled part of a radial fill as a fan around the rectangle's centre: points[0] is the
    /// centre, the rest run along the border from twelve o'clock, clockwise on screen (or
    /// counter-clockwise when <paramref name="counterClockwise"/>). Returns how many points were
    /// written (0 when nothing is filled); <paramref name="points"/> needs room for 7.
    /// </summary>
    public static int RadialFan(Rect r, float amount, bool counterClockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0 || r.Width <= 0 || r.Height <= 0) return 0;
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        var c = r.Center;
        var end = amount * MathF.Tau;
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];

        var n = 0;
        points[n++] = c;
        points[n++] = Border(c, hw, hh, 0, counterClockwise);
        foreach (var a in corners)
            if (a < end) points[n++] = Border(c, hw, hh, a, counterClockwise);
        points[n++] = Border(c, hw, hh, end, counterClockwise);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (0 = up, clockwise) leaves the rectangle.</summary>
    private static Vector2 Border(Vector2 c, float hw, float hh, float angle, bool ccw)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        if (ccw) dx = -dx;
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        var t = Math.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
