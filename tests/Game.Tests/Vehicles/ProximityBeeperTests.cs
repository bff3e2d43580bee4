/*
 * Checks the parking sensor behind a vehicle by listening to what it plays. Each test builds a
 * Backing, which steps a small world until the vehicle stands braked with reverse selected at a
 * known gap from a wall. Tests then advance simulated time through PipsOver, which counts
 * "parking-pip" entries in the silent backend's record, and read the beeper's Gap and Steady and
 * the audio sources directly.
 */
using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Vehicles;

public sealed class ProximityBeeperTests
{
    /// <summary>A vehicle standing in reverse with its rear bumper a gap from a wall behind, the sensor, and what it has played.</summary>
    private sealed class Backing : IDisposable
    {
        public readonly SilentAudioBackend Audio = new();
        public readonly TestRuntime T;
        public readonly VehicleController Vehicle;
        public readonly ProximityBeeper Beeper;

        /// <summary>
        /// The tail is measured only after two steps with the vehicle in the world, since the wall
        /// is placed from it. The wall is 1 m thick, hence the extra 0.5: for a gap of 4 its centre
        /// lies 4.5 m behind the tail and its near face 4 m.
        /// </summary>
        public Backing(float gap, VehicleKind kind = VehicleKind.Bus)
        {
            T = new TestRuntime(new RuntimeOptions { AudioBackend = Audio });
            Vehicle = VehicleTestKit.Create(T, kind);
            Beeper = ProximityBeeper.Create(T.Runtime);
            T.Step(2, VehicleTestKit.Dt);
            var rear = Tail();
            VehicleTestKit.Wall(T, new Vector3(0, 0.5f, rear - gap - 0.5f), new Vector3(8f, 1f, 1f));
            // One step of reverse throttle selects the gear; the brake then holds the vehicle, so
            // the gap barely changes while R stays selected.
            Vehicle.SetInput(-1f, 0f, 0f);
            T.Step(1, VehicleTestKit.Dt);
            Vehicle.SetInput(0f, 1f, 0f);
            T.Step(5, VehicleTestKit.Dt);
        }

        /// <summary>The rearmost bumper's z (the vehicle faces +z).</summary>
        public float Tail()
        {
            // The rig works in plan view, so the Y of its 2D points is world z.
            var m = RigModel.Of(Vehicle);
            var p = RigPose.Of(Vehicle, m);
            return (m.Towing ? m.OnTrailer(p, 0f, m.TrailerRearEnd) : m.OnVehicle(p, 0f, m.RearEnd)).Y;
        }

        public int PipsOver(float seconds)
        {
            // Played keeps growing over the whole run, so only the difference belongs to this
            // call.
            var before = Audio.Played.Count(n => n == "parking-pip");
            T.Step((int)MathF.Round(seconds / VehicleTestKit.Dt), VehicleTestKit.Dt);
            return Audio.Played.Count(n => n == "parking-pip") - before;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_pips_come_faster_as_the_wall_behind_comes_nearer()
    {
        using var far = new Backing(4f);
        using var near = new Backing(1.5f);
        Assert.True(far.Vehicle.InReverseGear);
        Assert.InRange(far.Beeper.Gap, 3.9f, 4.1f);
        Assert.InRange(near.Beeper.Gap, 1.4f, 1.6f);

        var farPips = far.PipsOver(10f);
        var nearPips = near.PipsOver(10f);
        // The interval the gap asks for, counted over ten seconds of the game's time.
        Assert.InRange(farPips, (int)(10f / ProximityBeeper.IntervalAt(4f)) - 1, (int)(10f / ProximityBeeper.IntervalAt(4f)) + 1);
        // One pip either way is allowed, because the cast drops the fraction and the count may
        // begin anywhere within an interval.
        Assert.InRange(nearPips, (int)(10f / ProximityBeeper.IntervalAt(1.5f)) - 1, (int)(10f / ProximityBeeper.IntervalAt(1.5f)) + 1);
        Assert.True(nearPips >= 2 * farPips, $"{nearPips} pips at 1.5 m against {farPips} at 4 m");
        Assert.False(near.Beeper.Steady);
    }

    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Nothing_within_five_metres_is_silence_and_within_half_a_metre_a_steady_tone(VehicleKind kind)
    {
        using (var clear = new Backing(6f, kind))
        {
            Assert.Equal(0, clear.PipsOver(5f));
            Assert.False(clear.Beeper.Steady);
        }
        using var touching = new Backing(0.3f, kind);
        Assert.InRange(touching.Beeper.Gap, 0.2f, 0.4f);
        Assert.True(touching.Beeper.Steady);
        Assert.True(touching.Audio.IsPlaying(touching.Beeper.GameObject.GetComponents<AudioSource>().Single(s => s.Clip?.Name == "parking-tone")));
        Assert.Equal(0, touching.PipsOver(3f));
        // The vehicle's own reversing beeper holds off meanwhile.
        var beeper = touching.Vehicle.GameObject.GetComponentsInChildren<AudioSource>().Single(s => s.Clip?.Name == "reverse-beeper");
        Assert.Equal(0f, beeper.Volume);

        // Into a forward gear, the sensor goes quiet.
        touching.Vehicle.SetInput(0.3f, 0f, 0f);
        touching.T.Step(3, VehicleTestKit.Dt);
        Assert.False(touching.Beeper.Steady);
        Assert.Equal(0, touching.PipsOver(2f));
        Assert.True(beeper.Volume > 0f);
    }

    [Fact]
    public void The_pips_keep_the_game_time_so_a_paused_level_pips_no_more()
    {
        using var b = new Backing(2f);
        b.PipsOver(1f);
        b.T.Runtime.Time.TimeScale = 0f;
        // One pip is tolerated after the clock stops; more would mean the interval runs on
        // unscaled time.
        Assert.InRange(b.PipsOver(5f), 0, 1);
    }
}
