/*
 * Puts a self-contained driving scene into the runtime's scene registry and builds it on demand.
 * Build lays out light, ground, roads and blocks first, then creates the vehicles, the follow
 * camera and the display, and last a Switcher holding both vehicle controllers. From then on the
 * Switcher's Update polls the keyboard and passes the choice on through each controller's
 * InputEnabled and CameraPriority.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Vehicles;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// A small test track for the vehicles: flat ground with a crossroads, a few blocks to drive
/// round (and back the camera into), a bus and a truck with a trailer. Tab hands the controls
/// and the camera from one vehicle to the other.
/// </summary>
public static class VehicleTestScene
{
    public const string Name = "VehicleTest";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        rt.Rendering.AmbientColor = new Color(110, 115, 128);
        var sun = rt.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52, 35, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);

        Flat(rt, "Ground", new Vector3(0, 0, 0), new Vector2(240, 240), new Color(104, 150, 86));
        // The flat pieces overlap, so each layer lies slightly higher than the one below (0, 0.01,
        // 0.011, 0.02, 0.021); at equal heights they would flicker through one another.
        Flat(rt, "Road NS", new Vector3(0, 0.01f, 0), new Vector2(12, 240), new Color(62, 64, 70));
        Flat(rt, "Road EW", new Vector3(0, 0.011f, 30), new Vector2(240, 12), new Color(62, 64, 70));
        for (var i = -11; i <= 11; i++)
        {
            Flat(rt, "Lane Mark", new Vector3(0, 0.02f, i * 10f), new Vector2(0.2f, 4f), new Color(235, 235, 225));
            // Only i = 0 is skipped: its mark would lie at x = 0, inside the north-south road,
            // which reaches 6 either side. The next, at x = 10, spans 8 to 12 and clears it.
            if (Math.Abs(i * 10) > 8) Flat(rt, "Lane Mark", new Vector3(i * 10f, 0.021f, 30), new Vector2(4f, 0.2f), new Color(235, 235, 225));
        }

        Color[] walls = [new(190, 170, 150), new(160, 170, 190), new(200, 190, 160), new(170, 150, 150), new(150, 170, 160)];
        (Vector3 Pos, Vector3 Size)[] blocks =
        [
            (new(-16, 0, 8), new(14, 9, 18)), (new(16, 0, 6), new(14, 13, 14)), (new(-18, 0, 52), new(16, 8, 16)),
            (new(17, 0, 54), new(14, 16, 14)), (new(-15, 0, -26), new(12, 7, 20)), (new(15, 0, -30), new(12, 10, 16)),
            (new(0, 0, -62), new(30, 6, 8)),
        ];
        for (var i = 0; i < blocks.Length; i++) Building(rt, $"Building {i}", blocks[i].Pos, blocks[i].Size, walls[i % walls.Length]);

        var bus = VehicleFactory.CreateBus(rt, "Bus", new Material(new Color(238, 186, 36), "bus paint"));
        bus.Transform.Position = new Vector3(3f, 0, -14);
        var truck = VehicleFactory.CreateTrailerTruck(rt, "Truck", new Material(new Color(196, 52, 44), "truck paint"), TruckLoad.Logs);
        // Waiting on the cross street, clear of the bus's lane.
        truck.Truck.Transform.Position = new Vector3(-34f, 0, 27f);
        truck.Truck.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Must follow the placing and turning above, so the hitch lines up with the truck's final
        // pose.
        truck.Hitch.Realign();
        foreach (var a in rt.FindObjectsOfType<VehicleAudio>()) a.PlayHorn = true;

        VehicleFactory.CreateFollowCamera(rt);
        VehicleHud.Create(rt);

        var switcher = rt.CreateObject("Vehicle Switcher").AddComponent<Switcher>();
        // Set before Select, which loops over this array and would otherwise switch nothing. The
        // array's order is also Tab's order.
        switcher.Vehicles = [bus.GetComponent<VehicleController>()!, truck.Controller];
        switcher.Select(0);
    }

    /// <summary>
    /// The size's Y is depth along the ground, so it becomes the scale's Z.
    /// </summary>
    private static void Flat(GameRuntime rt, string name, Vector3 position, Vector2 size, Color color) =>
        rt.CreatePrimitive(name, null, PrimitiveType.Plane, position, new Vector3(size.X, 1, size.Y), new Material(color, name));

    private static void Building(GameRuntime rt, string name, Vector3 foot, Vector3 size, Color color)
    {
        // The box is centred on its position, so it is raised by half its height to stand on foot.
        var go = rt.CreatePrimitive(name, null, PrimitiveType.Box, foot + new Vector3(0, size.Y / 2f, 0), size, new Material(color, name));
        go.AddComponent<BoxCollider>();
        // A darker band of windows on each floor, so the blocks read as buildings.
        var glass = new Material(new Color(70, 86, 104), "windows");
        // Heights are measured from the ground: a block 9 high gets bands at 2.2 and 5.2, as 8.2
        // is past the limit of 8.
        for (var y = 2.2f; y < size.Y - 1f; y += 3f)
        {
            // Placed in the parent's scaled space, hence the divisions by size.Y: for height 9,
            // 2.2 becomes (2.2 - 4.5) / 9, about -0.26. The 1.01 makes the glass stand just proud
            // of the walls.
            rt.CreatePrimitive("Windows", go, PrimitiveType.Box, new Vector3(0, (y - size.Y / 2f) / size.Y, 0),
                new Vector3(1.01f, 1.2f / size.Y, 1.01f), glass);
        }
    }

    /// <summary>Gives the controls and the camera to one vehicle at a time.</summary>
    private sealed class Switcher : Behaviour
    {
        private int _current;
        public VehicleController[] Vehicles = [];

        /// <summary>
        /// An index outside the array would leave every vehicle without input.
        /// </summary>
        public void Select(int index)
        {
            _current = index;
            for (var i = 0; i < Vehicles.Length; i++)
            {
                Vehicles[i].InputEnabled = i == index;
                Vehicles[i].CameraPriority = i == index ? 1 : 0;
            }
        }

        protected override void Update()
        {
            // The length test keeps the remainder from dividing by zero; with two vehicles, index
            // 1 wraps to 0.
            if (Runtime.Input.GetKeyDown(Key.Tab) && Vehicles.Length > 0) Select((_current + 1) % Vehicles.Length);
        }
    }
}
