/*
 * Drives the truck and its hitched trailer through turns, reversing and relocation, and checks
 * that the coupling holds. Rig builds the pair, HoldSpeed drives the truck, and the trailer only
 * follows through the hitch. Two measures run through the tests: the hitch angle, which is
 * negative while the trailer lags in a right turn, and Gap, the distance between the two coupling
 * points.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Vehicles;

public class TrailerTests
{
    private static TrailerTruck Rig(TestRuntime t) => VehicleFactory.CreateTrailerTruck(t.Runtime, "Truck", new Material(Color.Red), TruckLoad.Tank);

    private static float Gap(TrailerTruck rig) => Vector3.Distance(rig.Hitch.HitchPoint, rig.Hitch.TrailerEyePoint);

    [Fact]
    public void Trailer_lags_into_a_turn_settles_and_straightens_out_again_without_unhitching()
    {
        using var t = new TestRuntime();
        var rig = Rig(t);
        var v = rig.Controller;
        var maxGap = 0f;
        // Run after each step, this keeps the worst gap of the whole drive, so a coupling that
        // opens briefly and closes again still fails.
        void Watch() => maxGap = MathF.Max(maxGap, Gap(rig));

        t.HoldSpeed(v, 15f, 0f, 4f, Watch);
        Assert.InRange(rig.Hitch.HitchAngle, -0.5f, 0.5f);

        // Turning right at half lock (full lock would fold it to the stop): the truck's yaw grows first, the trailer's behind it, so the angle goes negative.
        var angles = new List<float>();
        t.HoldSpeed(v, 15f, 0.5f, 12f, () =>
        {
            Watch();
            angles.Add(rig.Hitch.HitchAngle);
        });
        // Twelve seconds of turning may carry the yaw past 180 degrees, where its signed value
        // goes negative; the turning rate then still proves a right turn.
        Assert.True(MathUtil.DeltaAngle(0, v.Yaw()) > 0f || v.Rigidbody!.AngularVelocity > 0f);
        // One angle is stored per 0.02 s step, so index 25 is the sample taken after 0.52 s.
        Assert.True(angles[25] < -2f, $"angle after half a second {angles[25]}");
        var settled = angles[^1];
        Assert.InRange(settled, -45f, -5f);
        // The two samples lie 49 steps, just under a second, apart; a change of at most half a
        // degree counts as settled.
        Assert.InRange(MathF.Abs(angles[^1] - angles[^50]), 0f, 0.5f);
        // The trailer turns as fast as the truck once settled.
        Assert.InRange(rig.Trailer.GetComponent<TransitDrive.Engine.Physics.Rigidbody>()!.AngularVelocity,
            v.Rigidbody!.AngularVelocity - 1f, v.Rigidbody.AngularVelocity + 1f);

        t.HoldSpeed(v, 15f, 0f, 12f, Watch);
        Assert.InRange(rig.Hitch.HitchAngle, -1.5f, 1.5f);
        Assert.True(rig.Hitch.IsHitched);
        Assert.InRange(maxGap, 0f, 0.05f);
    }

    [Fact]
    public void Reversing_with_a_little_lock_jack_knifes_up_to_the_limit_and_no_further()
    {
        using var t = new TestRuntime();
        var rig = Rig(t);
        var worst = 0f;
        // Reversing pushes the trailer out of line, so the angle grows until the stop holds it.
        // The largest value must come close to the limit, which proves that the stop was reached,
        // and may pass it by only 2 degrees.
        t.HoldSpeed(rig.Controller, -8f, 0.3f, 25f, () => worst = MathF.Max(worst, MathF.Abs(rig.Hitch.HitchAngle)));
        Assert.InRange(worst, rig.Hitch.AngleLimit - 8f, rig.Hitch.AngleLimit + 2f);
        Assert.InRange(Gap(rig), 0f, 0.1f);
    }

    [Fact]
    public void Placing_or_switching_the_truck_brings_the_trailer_along_in_line()
    {
        using var t = new TestRuntime();
        var rig = Rig(t);
        // The rig is bent first; otherwise a trailer found in line after the move would prove
        // nothing.
        t.HoldSpeed(rig.Controller, 15f, 1f, 6f);
        Assert.True(MathF.Abs(rig.Hitch.HitchAngle) > 5f);

        // As the level does it: activate, then set the world position and rotation.
        rig.Truck.SetActive(false);
        Assert.False(rig.Trailer.ActiveSelf);
        rig.Truck.SetActive(true);
        rig.Truck.Transform.Position = new Vector3(200, 0, -50);
        rig.Truck.Transform.Rotation = MathUtil.Euler(0, 270, 0);
        // One step must be enough for the trailer to be behind the truck again, coupled and
        // straight.
        t.Step();
        Assert.True(rig.Trailer.ActiveInHierarchy);
        Assert.True(rig.Hitch.IsHitched);
        Assert.InRange(rig.Hitch.HitchAngle, -0.5f, 0.5f);
        Assert.InRange(Gap(rig), 0f, 0.02f);
        // Behind a truck facing -X is further along +X.
        Assert.True(rig.Trailer.Transform.Position.X > 205f);

        t.HoldSpeed(rig.Controller, 15f, 0f, 3f);
        Assert.InRange(Gap(rig), 0f, 0.05f);
        Assert.True(rig.Truck.Transform.Position.X < 198f);

        // Only the truck is destroyed; the trailer has to go with it, or it would be left behind
        // without a truck.
        t.Runtime.Destroy(rig.Truck);
        t.Step();
        Assert.False(rig.Trailer.IsAlive);
    }
}
