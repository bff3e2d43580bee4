using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Tests.GamePlay;

[Collection(LevelPlay.GameStateCollection.Name)]
public class RecoveryTests
{
    /// <summary>Where the vehicle is wedged: at the start, or midway along the route's longest leg, facing along it.</summary>
    private static Pose WedgePlace(LevelData level, bool midRoute)
    {
        if (!midRoute) return level.Start;
        var points = level.Waypoints.Select(w => w.Point).ToArray();
        var i = Enumerable.Range(0, points.Length - 1).MaxBy(j => Vector2.Distance(points[j], points[j + 1]));
        var mid = (points[i] + points[i + 1]) / 2f;
        var leg = points[i + 1] - points[i];
        return new Pose(mid.X, mid.Y, MathF.Atan2(leg.X, leg.Y) * 180f / MathF.PI);
    }

    /// <summary>Puts the vehicle a lane to the left of a place on its route, turned 40 degrees away from its line, its nose against a wall.</summary>
    private static void WedgeAgainstAWall(GamePlayRun run, Pose place)
    {
        var v = run.Level.Vehicle.Transform;
        var at = new Vector3(place.X, v.Position.Y, place.Z) + new Vector3(-place.Forward.Y, 0f, place.Forward.X) * 3.5f;
        var yaw = (place.Heading - 40f) * MathF.PI / 180f;
        v.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var halfLength = run.Level.Vehicle.GetComponent<BoxCollider>()!.Size.Z / 2f;
        var wall = run.Runtime.CreateObject("Test wall");
        wall.Transform.SetPositionAndRotation(at + forward * (halfLength + 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, 3f, 0.6f));
    }

    /// <summary>
    /// How far <paramref name="p"/> is from the level's waypoint line, and the way the level drives
    /// there: from the nearer waypoint of the nearest leg to the one after it, in the data's order.
    /// </summary>
    private static float DistanceToLine(LevelData level, Vector2 p, out Vector2 onward)
    {
        var points = level.Waypoints.Select(w => w.Point).ToArray();
        var best = float.MaxValue;
        onward = Vector2.Zero;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var leg = points[i + 1] - points[i];
            if (leg.LengthSquared() < 1e-6f) continue;
            var t = Math.Clamp(Vector2.Dot(p - points[i], leg) / leg.LengthSquared(), 0f, 1f);
            var gap = Vector2.Distance(p, points[i] + leg * t);
            if (gap >= best) continue;
            best = gap;
            onward = Vector2.Normalize(leg);
        }
        return best;
    }

    [Theory]
    [InlineData(1, Key.R, false)]
    [InlineData(11, Key.R, false)]
    [InlineData(11, Key.None, false)]
    [InlineData(8, Key.R, true)]
    [InlineData(11, Key.R, true)]
    public void A_stuck_vehicle_is_offered_the_reset_and_lands_on_its_route(int number, Key key, bool midRoute)
    {
        using var run = GamePlayRun.Started(number - 1, settleFrames: 2);
        var level = run.Level;
        WedgeAgainstAWall(run, WedgePlace(level.Data, midRoute));
        var input = run.Runtime.Input;
        input.SetVirtualKey(Key.W, true);
        run.Frames(60 * 2);
        Assert.False(level.Recovery.Offered, "offered after only two seconds");
        Assert.False(level.Hud.RecoverButton!.GameObject.ActiveInHierarchy);
        run.Frames(75);
        Assert.True(level.Recovery.Offered, $"not offered; stuck for {level.Recovery.StuckTime:0.0} s");
        Assert.True(level.Hud.RecoverButton.GameObject.ActiveInHierarchy);
        input.SetVirtualKey(Key.W, false);
        var timeBefore = timeController.time;

        if (key == Key.None)
        {
            // The offer on the display is a button as well.
            run.Runtime.UI.Layout(force: true);
            Assert.True(level.Hud.RecoverButton.Click());
        }
        else input.SetVirtualKey(key, true);
        run.Frames(3);
        input.SetVirtualKey(key, false);
        run.Frames(30);

        var p = level.Vehicle.Transform.Position;
        var gap = DistanceToLine(level.Data, new Vector2(p.X, p.Z), out var onward);
        Assert.True(gap < 0.3f, $"the vehicle is {gap:0.0} m from its route");
        var f = level.Vehicle.Transform.Forward;
        var off = LevelValidator.AngleBetween(new Vector2(f.X, f.Z), onward);
        Assert.True(off < 3f, $"the vehicle faces {off:0} degrees off the way its route goes on");
        Assert.True(level.Controller.SpeedKmh < 1f, $"moving at {level.Controller.SpeedKmh:0} km/h");
        Assert.False(level.Recovery.Offered);
        if (level.Trailer is not null)
            Assert.True(MathF.Abs(level.Vehicle.GetComponent<TrailerHitch>()!.HitchAngle) < 3f, "the trailer is not straight");
        // The countdown went on through it all.
        Assert.True(timeController.time < timeBefore, "the timer stopped");
        Assert.True(timeController.time < level.Data.TimeLimit - 3.5f, "the timer was reset");
    }

    [Fact]
    public void A_vehicle_driving_freely_or_standing_still_is_not_offered_the_reset()
    {
        using var run = GamePlayRun.Started(0, settleFrames: 2);
        var input = run.Runtime.Input;
        input.SetVirtualKey(Key.W, true);
        run.Frames(60 * 5);
        input.SetVirtualKey(Key.W, false);
        Assert.True(run.Level.Controller.SpeedKmh > 10f);
        Assert.False(run.Level.Recovery.Offered);

        // Standing at a stop with no pedal held is waiting, not being stuck.
        input.SetVirtualKey(Key.Space, true);
        run.Frames(60 * 8);
        Assert.False(run.Level.Recovery.Offered);
        Assert.True(run.Level.Controller.SpeedKmh < 1f);
    }
}
