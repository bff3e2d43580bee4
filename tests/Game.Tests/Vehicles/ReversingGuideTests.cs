using System.Numerics;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Tests.Support;
using Xunit.Abstractions;

namespace TransitDrive.Game.Tests.Vehicles;

public sealed class ReversingGuideTests(ITestOutputHelper output)
{
    /// <summary>How far a predicted corner may be from where the corner goes, over the first <see cref="Reach"/> metres.</summary>
    private const float Tolerance = 0.3f;

    private const float Reach = 8f;

    /// <summary>The rearmost corners in the world, from the bodies' own transforms.</summary>
    private static (Vector2 Left, Vector2 Right) Corners(VehicleController v, in RigModel m)
    {
        var body = m.Towing ? v.GetComponent<TrailerHitch>()!.Trailer!.Transform : v.Transform;
        var half = m.Towing ? m.TrailerHalfWidth : m.HalfWidth;
        var rear = m.Towing ? m.TrailerRearEnd : m.RearEnd;
        var l = body.TransformPoint(new Vector3(-half, 0, rear));
        var r = body.TransformPoint(new Vector3(half, 0, rear));
        return (new Vector2(l.X, l.Z), new Vector2(r.X, r.Z));
    }

    [Theory]
    [InlineData(VehicleKind.Bus, 0f, false)]
    [InlineData(VehicleKind.Bus, 0.5f, false)]
    [InlineData(VehicleKind.Bus, -1f, false)]
    [InlineData(VehicleKind.Truck, 0.7f, false)]
    [InlineData(VehicleKind.TrailerTruck, 0.15f, false)]
    [InlineData(VehicleKind.TrailerTruck, -0.4f, true)]
    [InlineData(VehicleKind.TrailerTruck, 1f, true)]
    public void The_predicted_rear_corners_are_where_a_reversing_vehicle_takes_them(VehicleKind kind, float steer, bool jackKnifes)
    {
        using var t = new TestRuntime();
        var v = VehicleTestKit.Create(t, kind);
        // Backing off straight, then holding the wheel until it has turned to the angle asked.
        t.HoldSpeed(v, -8f, 0f, 1.5f);
        t.HoldSpeed(v, -8f, steer, 0.8f);
        var model = RigModel.Of(v);
        Assert.Equal(kind == VehicleKind.TrailerTruck, model.Towing);
        var path = new SweptPath();
        path.Predict(model, RigPose.Of(v, model), v.SteerAngle, v.ForwardSpeed, t.Runtime.Time.FixedDeltaTime, Reach);

        var axle = RigPose.Of(v, model).Axle;
        var travelled = 0f;
        var sample = 1;
        var worst = 0f;
        var jackKnifedAt = -1f;
        while (sample < path.Count)
        {
            t.HoldSpeed(v, -8f, steer, VehicleTestKit.Dt);
            var now = RigPose.Of(v, model).Axle;
            travelled += Vector2.Distance(axle, now);
            axle = now;
            if (model.Towing && jackKnifedAt < 0f && MathF.Abs(v.GetComponent<TrailerHitch>()?.HitchAngle ?? 0f) >= model.HitchAngleLimit - 0.5f) jackKnifedAt = travelled;
            if (travelled < path.Travel(sample)) continue;
            var (l, r) = Corners(v, model);
            var e = MathF.Max(Vector2.Distance(l, path.Left(sample)), Vector2.Distance(r, path.Right(sample)));
            worst = MathF.Max(worst, e);
            sample++;
        }
        // On past the prediction's end, to see where the hitch does reach its stop.
        for (var i = 0; i < 100 && jackKnifedAt < 0f && model.Towing; i++)
        {
            t.HoldSpeed(v, -8f, steer, VehicleTestKit.Dt);
            var now = RigPose.Of(v, model).Axle;
            travelled += Vector2.Distance(axle, now);
            axle = now;
            if (MathF.Abs(v.GetComponent<TrailerHitch>()!.HitchAngle) >= model.HitchAngleLimit - 0.5f) jackKnifedAt = travelled;
        }
        output.WriteLine($"{kind} steer {steer}: worst {worst:0.000} m over {path.Travel(path.Count - 1):0.00} m, jack-knife predicted {path.JackKnifes} at {path.Travel(path.Count - 1):0.00} m, seen at {jackKnifedAt:0.00} m");
        Assert.InRange(worst, 0f, Tolerance);
        Assert.Equal(jackKnifes, path.JackKnifes);
        if (jackKnifes) Assert.InRange(jackKnifedAt - path.Travel(path.Count - 1), -0.5f, 0.5f);
    }
}
