/*
 * Supplies the vehicle tests with ready-made vehicles, a wall and a clock of 0.02 s steps. Create
 * hands out the controller, which Seconds then lets run on its last input, while HoldSpeed sets a
 * new input before every step.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>Builds vehicles on an empty plane and drives them step by step.</summary>
internal static class VehicleTestKit
{
    public const float Dt = 0.02f;

    public static VehicleController Create(TestRuntime t, VehicleKind kind, string name = "Vehicle", Vector3? at = null)
    {
        var paint = new Material(Color.Yellow);
        // Kinds other than Bus and Truck build the trailer truck; the controller returned is then
        // the truck's, and the trailer comes along through its hitch.
        var root = kind switch
        {
            VehicleKind.Bus => VehicleFactory.CreateBus(t.Runtime, name, paint),
            VehicleKind.Truck => VehicleFactory.CreateTruck(t.Runtime, name, paint, TruckLoad.Crates),
            _ => VehicleFactory.CreateTrailerTruck(t.Runtime, name, paint, TruckLoad.Crates).Truck,
        };
        if (at is { } p) root.Transform.Position = p;
        return root.GetComponent<VehicleController>()!;
    }

    public static float Seconds(this TestRuntime t, float seconds)
    {
        // Rounding keeps a quotient just under a whole number from losing a step.
        t.Step((int)MathF.Round(seconds / Dt), Dt);
        return seconds;
    }

    /// <summary>Drives at about <paramref name="kmh"/> (negative backwards) by a simple pedal loop, one step at a time.</summary>
    public static void HoldSpeed(this TestRuntime t, VehicleController v, float kmh, float steer, float seconds, Action? eachStep = null)
    {
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            // The pedal is proportional within 4 km/h of the target: at 28 of 30 km/h it is 0.5.
            // Beyond the target it is cut to 0.3, so 32 km/h gives -0.15 and only a gentle
            // correction.
            var error = (kmh - v.ForwardSpeed * 3.6f) / 4f;
            v.SetInput(Math.Clamp(error, -1f, 1f) * (kmh >= 0 ? (error > 0 ? 1 : 0.3f) : (error < 0 ? 1 : 0.3f)), 0f, steer);
            t.Step(1, Dt);
            eachStep?.Invoke();
        }
    }

    public static float Yaw(this VehicleController v) => MathUtil.ToEuler(v.Transform.Rotation).Y;

    public static GameObject Wall(TestRuntime t, Vector3 position, Vector3 size)
    {
        var go = t.Runtime.CreateObject("Wall");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }
}
