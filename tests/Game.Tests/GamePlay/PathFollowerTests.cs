/*
 * Tests the autopilot's path following without a game running. A small vehicle simulation feeds
 * position, heading and speed to the follower, applies the steering, throttle and brake it
 * returns, and records how far the vehicle strays from the route. Other tests read the planned
 * speed profile directly, or check the sideways offset chosen to pass obstacles.
 */
using System.Numerics;
using TransitDrive.Game.Autopilot;
using Xunit.Abstractions;

namespace TransitDrive.Game.Tests.GamePlay;

public class PathFollowerTests
{
    private static readonly VehicleGeometry Bus = new(6f, -2.7f, 32f, 0.9f * 0.5f * 9.81f, 60f);

    /// <summary>A kinematic bicycle driven by the follower: where it goes is where the steering sends it.</summary>
    private static (Vector2 End, float MaxOff, float Seconds) Drive(PathFollower f, RoutePoint[] route, Vector2 start, float heading, VehicleGeometry g, ITestOutputHelper? log = null)
    {
        var pos = start;
        var speed = 0f;
        var steerAngle = 0f;
        var maxOff = 0f;
        var t = 0f;
        // Steps of 0.02 s, until the follower reports arrival and the vehicle has all but stopped.
        // A run that never arrives ends at about 200 s and is left to the caller's check on the
        // end position.
        for (; t < 200f && !(f.Arrived && speed < 0.05f); t += 0.02f)
        {
            var c = f.Step(pos, heading, speed, g);
            var target = c.Steer * g.LockDegrees(speed);
            // The wheels turn at no more than 75 degrees a second, 1.5 per step, so a change of 30
            // degrees takes 20 steps or 0.4 s.
            steerAngle += Math.Clamp(target - steerAngle, -75f * 0.02f, 75f * 0.02f);
            // Full throttle adds 0.03 per step and full brake takes off 0.1; the floor at zero
            // keeps braking from turning into reversing.
            speed = MathF.Max(0f, speed + (c.Throttle * 1.5f - c.Brake * 5f) * 0.02f);
            var rad = heading * MathF.PI / 180f;
            // Heading 0 points along +Y and 90 along +X. It is taken before the heading is
            // updated, so the move below uses the direction at the start of the step.
            var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            // Rear-axle bicycle: the centre moves along the heading, the heading turns by v tan(delta) / L.
            heading += speed * MathF.Tan(steerAngle * MathF.PI / 180f) / g.Wheelbase * 0.02f * 180f / MathF.PI;
            pos += fwd * speed * 0.02f;
            maxOff = MathF.Max(maxOff, DistanceToRoute(route, pos));
            if (log is not null && (int)(t * 50) % 50 == 0) log.WriteLine($"t={t:F0} pos={pos} hd={heading:F0} v={speed:F1} steer={c.Steer:F2} prog={f.Progress:F1}");
        }
        return (pos, maxOff, t);
    }

    private static float DistanceToRoute(RoutePoint[] route, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < route.Length; i++)
        {
            var a = route[i].Position;
            var ab = route[i + 1].Position - a;
            // The clamp keeps the nearest point within the segment. Neighbouring route points must
            // differ, as the squared length is the divisor.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void A_right_angle_turn_is_followed_closely_and_ends_at_rest_on_the_last_point()
    {
        // Runs along +X, cuts the corner with a diagonal, then goes towards -Y; the starting
        // heading of 90 matches the first leg.
        RoutePoint[] route = [new(new(-80, -55.25f), 36), new(new(-12, -55.25f), 22), new(new(-5.25f, -62), 22), new(new(-5.25f, -90), 30)];
        var f = new PathFollower();
        f.SetRoute(route, Bus, stopAtEnd: true);
        var (end, maxOff, _) = Drive(f, route, new Vector2(-80, -55.25f), 90f, Bus);
        Assert.True(maxOff < 3f, $"left the line by {maxOff:F1} m");
        Assert.True(Vector2.Distance(end, route[^1].Position) < 1.5f, $"stopped at {end}");
    }

    [Fact]
    public void The_speed_profile_brakes_ahead_of_a_slow_point_and_comes_to_rest_at_the_end()
    {
        RoutePoint[] route = [new(new(0, 0), 40), new(new(0, 100), 40), new(new(0, 110), 10), new(new(0, 200), 40)];
        var f = new PathFollower();
        f.SetRoute(route, Bus, stopAtEnd: true);
        // Route speeds are in km/h and the profile in m/s, so 10 becomes about 2.78. The route is
        // straight from 0 to 200, which makes distance along it equal to the Y coordinate.
        Assert.Equal(10f / 3.6f, f.SpeedAt(110f), 2);
        Assert.True(f.SpeedAt(105f) < f.SpeedAt(60f));
        Assert.Equal(0f, f.SpeedAt(200f), 2);
        f.SetRoute(route, Bus, stopAtEnd: false);
        Assert.True(f.SpeedAt(199f) > 5f);
    }

    /// <summary>
    /// Each low and high pair is a blocked band of offsets. A band from -1 to 3 covers 0, and its
    /// edges are 1 and 3 away, so -1 wins; a band from 1 to 3 leaves 0 free and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(new float[0], new float[0], 0f)]
    [InlineData(new[] { 1f }, new[] { 3f }, 0f)]
    [InlineData(new[] { -1f }, new[] { 3f }, -1f)]
    [InlineData(new[] { -3f }, new[] { 1f }, 1f)]
    // Clearing the nearer side would land in the neighbour's band: the far side of both it is.
    [InlineData(new[] { -1f, -3.5f }, new[] { 3f, -0.5f }, 3f)]
    // Nothing within reach is free: the line stays as it is.
    [InlineData(new[] { -5f }, new[] { 5f }, 0f)]
    public void The_line_moves_to_the_nearest_offset_clear_of_every_nearby_band(float[] lows, float[] highs, float expected) =>
        Assert.Equal(expected, ObstacleClearance.Clear(lows, highs), 3);
}
