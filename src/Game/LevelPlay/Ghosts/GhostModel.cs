/*
 * Builds the objects that stand for a recorded run's vehicle when a level has one. LevelGhost
 * calls Build with the best run's kind, then hands the returned roots to its GhostCar. Build picks
 * the shapes by kind and hangs them on the roots through Box and Wheels, with sizes in the root's
 * own space and y = 0 at the ground. Nothing is kept between calls.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// The best run's vehicle as a see-through silhouette of its kind: the bus, the truck, or the
/// truck and its trailer, each from a dozen translucent shapes (no body, no collider, no sound),
/// so it reads as the same vehicle without hiding the road or the player's own.
/// </summary>
public static class GhostModel
{
    public const string Name = "Ghost";
    public const string TrailerName = "Ghost Trailer";

    public static readonly Color ShellColor = new(140, 195, 255, 125);
    private static readonly Color GlassColor = new(70, 110, 150, 120);
    private static readonly Color WheelColor = new(40, 48, 60, 140);

    /// <summary>
    /// Trailer is null for every kind but TrailerTruck, so users must check it.
    /// </summary>
    public readonly record struct Parts(GameObject Body, GameObject? Trailer);

    public static Parts Build(GameRuntime rt, VehicleKind kind)
    {
        var shell = new Material(ShellColor, "ghost");
        var glass = new Material(GlassColor, "ghost glass");
        var wheel = new Material(WheelColor, "ghost wheel");
        // Roots start inactive, so nothing shows until a caller activates them.
        var body = rt.CreateObject(Name, active: false);
        GameObject? trailer = null;
        // Any kind other than Bus falls to the truck shapes, so a newly added kind would be drawn
        // as a truck.
        if (kind == VehicleKind.Bus)
        {
            Box(rt, body, new Vector3(0, 1.85f, 0), new Vector3(VehicleFactory.BusWidth, 2.9f, VehicleFactory.BusLength), shell);
            // The extra 0.04 width puts the glass 0.02 outside the shell on each side, so their
            // faces do not coincide.
            Box(rt, body, new Vector3(0, 2.3f, -0.35f), new Vector3(VehicleFactory.BusWidth + 0.04f, 1.05f, 10.5f), glass);
            Box(rt, body, new Vector3(0, 2.12f, 6.01f), new Vector3(2.3f, 1.45f, 0.06f), glass);
            Box(rt, body, new Vector3(0, 3.4f, -1.6f), new Vector3(1.7f, 0.28f, 2.8f), shell);
            Wheels(rt, body, [3.3f, -2.7f], 1.1f, 0.52f, wheel);
        }
        else
        {
            Box(rt, body, new Vector3(0, 2.06f, 2.95f), new Vector3(VehicleFactory.TruckWidth, 1.88f, 2.0f), shell);
            Box(rt, body, new Vector3(0, 3.1f, 2.75f), new Vector3(2.3f, 0.22f, 1.6f), shell);
            Box(rt, body, new Vector3(0, 2.45f, 3.97f), new Vector3(2.25f, 0.85f, 0.06f), glass);
            Box(rt, body, new Vector3(0, 0.85f, -0.1f), new Vector3(1.0f, 0.5f, 7.8f), shell);
            Box(rt, body, new Vector3(0, 1.1f, -1.1f), new Vector3(VehicleFactory.TruckWidth, 0.2f, 5.6f), shell);
            // Stands on the load bed: its bottom is 1.85 - 0.65 = 1.2, the bed's top 1.1 + 0.1.
            Box(rt, body, new Vector3(0, 1.85f, 1.72f), new Vector3(2.4f, 1.3f, 0.12f), shell);
            Wheels(rt, body, [2.9f, -1.6f], 1.05f, 0.52f, wheel);
            if (kind == VehicleKind.TrailerTruck)
            {
                // A root of its own, not a child of the body, because poses record the trailer's
                // position and yaw separately.
                trailer = rt.CreateObject(TrailerName, active: false);
                Box(rt, trailer, new Vector3(0, 2.35f, 0), new Vector3(VehicleFactory.TruckWidth, 2.4f, VehicleFactory.TrailerLength), shell);
                Box(rt, trailer, new Vector3(0, 0.98f, 0), new Vector3(0.9f, 0.3f, VehicleFactory.TrailerLength - 0.2f), shell);
                Box(rt, trailer, new Vector3(0, 0.75f, 4.0f), new Vector3(0.25f, 0.14f, 1.5f), shell);
                Wheels(rt, trailer, [-0.3f, -1.35f], 1.0f, 0.5f, wheel);
            }
        }
        return new Parts(body, trailer);
    }

    private static void Box(GameRuntime rt, GameObject parent, Vector3 at, Vector3 size, Material m) =>
        rt.CreatePrimitive("Ghost part", parent, PrimitiveType.Box, at, size, m);

    private static void Wheels(GameRuntime rt, GameObject parent, float[] axles, float halfTrack, float radius, Material m)
    {
        foreach (var z in axles)
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // A centre height equal to the radius rests the tyre on y = 0.
            var tyre = rt.CreatePrimitive("Ghost wheel", parent, PrimitiveType.Cylinder, new Vector3(side * halfTrack, radius, z),
                new Vector3(radius * 2f, 0.4f, radius * 2f), m);
            // Turns the cylinder's axis from upright to across the vehicle, so the 0.4 becomes the
            // tyre's width.
            tyre.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        }
    }
}
