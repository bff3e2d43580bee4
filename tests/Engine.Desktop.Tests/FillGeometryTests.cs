/*
 * Checks the geometry behind partly filled and aspect-fitted UI images: the radial fan, the linear
 * crop and the centred fit. Expected values are worked out by hand on simple rectangles, with Y
 * growing downwards; the radial cases measure the fan's area through a shared helper.
 */
using System.Numerics;
using TransitDrive.Engine.UI;

namespace TransitDrive.Engine.Desktop.Tests;

public class FillGeometryTests
{
    private static float FanArea(Rect r, float amount, bool ccw, out Vector2[] points)
    {
        // Seven points are enough for a full turn: the hub, the top start, four corners and the
        // top again.
        Span<Vector2> buf = stackalloc Vector2[7];
        var n = FillGeometry.RadialFan(r, amount, ccw, buf);
        points = buf[..n].ToArray();
        var area = 0f;
        // Sums the triangles around points[0], each half a cross product. Taking the absolute
        // value makes the sum independent of turning direction.
        for (var i = 1; i < n - 1; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_fan_on_a_square_covers_the_filled_fraction(float amount)
    {
        var r = new Rect(10, 20, 100, 100);
        Assert.Equal(amount * 100 * 100, FanArea(r, amount, false, out _), 1);
    }

    [Fact]
    public void Radial_fan_starts_at_the_top_and_turns_clockwise_on_screen_unless_reversed()
    {
        var r = new Rect(0, 0, 200, 100);
        FanArea(r, 0.25f, false, out var cw);
        Assert.Equal(new Vector2(100, 0), cw[1]);
        // The hub is (100, 50), so a clockwise quarter must stay in the upper right.
        Assert.All(cw, p => Assert.True(p.X >= 100 - 1e-3f && p.Y <= 50 + 1e-3f));
        FanArea(r, 0.25f, true, out var ccw);
        Assert.All(ccw, p => Assert.True(p.X <= 100 + 1e-3f && p.Y <= 50 + 1e-3f));
        Assert.Equal(0, FillGeometry.RadialFan(r, 0, false, new Vector2[7]));
    }

    [Fact]
    public void Linear_fill_crops_destination_and_source_from_the_chosen_end()
    {
        var dest = new Rect(0, 0, 200, 50);
        var src = new Rect(10, 0, 100, 20);
        var (d, s) = FillGeometry.LinearFill(dest, src, FillMethod.Horizontal, 0.25f, false);
        Assert.Equal(new Rect(0, 0, 50, 50), d);
        Assert.Equal(new Rect(10, 0, 25, 20), s);
        (d, s) = FillGeometry.LinearFill(dest, src, FillMethod.Vertical, 0.5f, true);
        // Reversed vertical fill keeps the lower half, and the source is cropped alike: 20 high
        // becomes 10, starting at 10.
        Assert.Equal(new Rect(0, 25, 200, 25), d);
        Assert.Equal(new Rect(10, 10, 100, 10), s);
    }

    [Fact]
    public void Preserve_aspect_fits_and_centres()
    {
        // The height limits the scale: 100 / 64 gives 100 by 100, leaving 50 on each side.
        Assert.Equal(new Rect(50, 0, 100, 100), FillGeometry.FitAspect(new Rect(0, 0, 200, 100), 64, 64));
        Assert.Equal(new Rect(0, 25, 100, 50), FillGeometry.FitAspect(new Rect(0, 0, 100, 100), 200, 100));
    }
}
