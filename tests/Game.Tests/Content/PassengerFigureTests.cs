/*
 * Checks that a waiting passenger turns its head and then waves as the watched vehicle gets
 * closer, by building one figure, letting it run and reading its joint rotations.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Content;

public class PassengerFigureTests
{
    [Theory]
    [InlineData(60f, false, false)] // too far to notice
    [InlineData(30f, true, false)]  // near: looks
    [InlineData(15f, true, true)]   // close: looks and waves
    public void A_waiting_passenger_watches_and_hails_the_vehicle_as_it_comes_near(float distance, bool looks, bool waves)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var m = new Material(Color.Gray);
        // Facing +Z; the vehicle approaches from the passenger's left (-X).
        var figure = PassengerFigure.Build(rt, rt.CreateObject("Stop"), Vector3.Zero, 0f, 1.7f, m, m, hails: true);
        var vehicle = rt.CreateObject("Vehicle");
        vehicle.Transform.Position = new Vector3(-distance, 0, 0);
        figure.GetComponent<PassengerGaze>()!.Watch = vehicle.Transform;
        t.Step(120);

        // DeltaAngle gives a signed angle, so a local yaw of 270 reads as -90, which is straight
        // at the vehicle. The -60 limit accepts a turn that stops somewhat short.
        var headYaw = MathUtil.DeltaAngle(0, figure.FindChild("Head")!.Transform.LocalEulerAngles.Y);
        // An arm hanging down points along -Y. Turned by the arm's rotation, a Y above 0.5 means
        // it is raised more than 30 degrees over the horizontal.
        var hand = Vector3.Transform(-Vector3.UnitY, figure.FindChild("Right arm")!.Transform.LocalRotation);
        Assert.Equal(looks, headYaw < -60f);
        Assert.Equal(waves, hand.Y > 0.5f);
    }
}
