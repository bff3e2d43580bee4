/*
 * Assembles complete vehicles, and the camera that follows them, from primitive shapes and tuned
 * components. CreateBus and CreateTruck first call Root, which lays down the body, colliders,
 * controller, visuals and indicators. The looks are then built on that root, because lamps and
 * wheels register with or borrow materials from those components. Cab and audio come last.
 * CreateTrailerTruck starts from a finished truck, retunes it, builds a second root for the
 * trailer and joins the two with a TrailerHitch. Sizes are in metres in the vehicle's own frame,
 * and axle positions appear both in the controller's tuning and in the drawn wheels, so the two
 * must be changed together.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Builds the drivable vehicles out of primitive shapes. Each vehicle's root object stands on the
/// ground at the centre of its footprint, faces +Z, and carries the body (Rigidbody, colliders,
/// <see cref="VehicleController"/>, <see cref="VehicleVisuals"/>); its children are only looks and sound.
/// </summary>
public static class VehicleFactory
{
    // ---- dimensions used by callers and tests ---------------------------------------------------

    public const float BusLength = 12f, BusWidth = 2.5f;
    public const float TruckLength = 8f, TruckWidth = 2.45f;
    /// <summary>
    /// Length of the box and its collider only. The box front is at 3.3 while the drawbar eye is at
    /// 4.6, so the last 1.3 m of drawbar lies outside the collider.
    /// </summary>
    public const float TrailerLength = 6.6f;

    /// <summary>Where the hitch sits behind the truck's centre, and the trailer's eye ahead of the trailer's centre.</summary>
    public const float TruckHitchOffset = -4.35f, TrailerEyeOffset = 4.6f;

    /// <summary>The truck's collider is a little wider than its cab, for the mirrors.</summary>
    public const float TruckColliderWidth = TruckWidth + 0.05f;

    private static readonly Color Glass = new(38, 52, 68);
    private static readonly Color Trim = new(32, 33, 36);
    private static readonly Color Tyre = new(28, 28, 30);
    private static readonly Color Rim = new(185, 188, 195);
    private static readonly Color Hub = new(90, 92, 98);
    private static readonly Color Headlamp = new(255, 248, 215);
    /// <summary>
    /// The fourth value is alpha, so the ground shows through the shadow.
    /// </summary>
    private static readonly Color Shadow = new(0, 0, 0, 105);

    /// <summary>One vehicle's materials: its paint and the parts every vehicle shares the look of.</summary>
    private sealed class VehicleMaterials
    {
        /// <summary>
        /// Supplied by the caller and used as it is, so vehicles given the same material share it;
        /// a truck and its trailer do.
        /// </summary>
        public required Material Paint;
        /// <summary>
        /// The colour is reached through VehicleFactory because inside this class the plain name
        /// means the material field. The same holds for the fields below that share a name with a
        /// colour.
        /// </summary>
        public Material Glass = new(VehicleFactory.Glass, "glass");
        public Material Trim = new(VehicleFactory.Trim, "trim");
        public Material Tyre = new(VehicleFactory.Tyre, "tyre");
        public Material Rim = new(VehicleFactory.Rim, "rim");
        public Material Hub = new(VehicleFactory.Hub, "hub");
        public Material White = new(new Color(236, 236, 232), "white");
        /// <summary>
        /// Unlit, so the lamp keeps its bright colour whatever light falls on it.
        /// </summary>
        public Material Headlamp = new(VehicleFactory.Headlamp, "headlamp") { Unlit = true };
        public Material Shadow = new(VehicleFactory.Shadow, "shadow") { Unlit = true };
    }

    // ---- bus ------------------------------------------------------------------------------------

    /// <summary>A 12 m city bus: long wheelbase, doors on the right, tops out near 60 km/h.</summary>
    public static GameObject CreateBus(GameRuntime rt, string name, Material paint)
    {
        var kit = new VehicleMaterials { Paint = paint };
        // Root returns with the controller, visuals and indicators in place, which the calls below
        // rely on. The mass given here goes to both the body and the controller.
        var root = Root(rt, name, BusWidth, BusLength, 12_000f, c =>
        {
            c.MaxSpeedKmh = 60f;
            c.EnginePower = 190_000f;
            c.MaxDriveForce = 19_000f;
            c.BrakeForce = 78_000f;
            c.Wheelbase = 6f;
            // The rear axle follows as 3.3 - 6 = -2.7. BusBody repeats 3.3 and -2.7 for the
            // wheels, arches and body cut-outs, so a change here must be made there too, or the
            // bus will turn about axles it doesn't show.
            c.FrontAxleOffset = 3.3f;
            c.MaxSteerAngle = 32f;
            c.DragArea = 5.8f;
            c.Gears = 4;
            c.CameraDistance = 14f;
            c.CameraHeight = 9f;
        });
        BusBody(rt, root, kit, root.GetComponent<VehicleVisuals>()!);
        // The driver sits on the left, for traffic on the right; the mirrors hang off the front corners.
        root.AddComponent<DriverCab>(c =>
        {
            // Negative x is the left side. The eye is 0.85 m behind the windscreen at z 6.
            c.Eye = new Vector3(-0.62f, 2.5f, 5.15f);
            c.Mirrors =
            [
                new CabMirror("LEFT", new Vector3(-1.5f, 2.45f, 6.2f), -10f),
                new CabMirror("RIGHT", new Vector3(1.5f, 2.45f, 6.2f), 10f),
                new CabMirror("INSIDE", new Vector3(0f, 2.95f, 5.7f), 0f),
            ];
        });
        // Must follow Root: the audio component looks for the controller above it when it wakes,
        // and without one its update does nothing.
        AddAudio(rt, root);
        return root;
    }

    /// <summary>
    /// The bus's looks alone, for show: no body, no physics, no sound. It stands on the ground at
    /// its centre, facing +Z, under <paramref name="parent"/>.
    /// </summary>
    public static GameObject CreateBusModel(GameRuntime rt, string name, Material paint, GameObject? parent = null)
    {
        var root = rt.CreateObject(name, parent);
        // The visuals are needed even for a model on show, since the brake and reverse lamps take
        // their materials from them and the wheels register with them. No controller is added to
        // this object.
        var visuals = root.AddComponent<VehicleVisuals>();
        BusBody(rt, root, new VehicleMaterials { Paint = paint }, visuals);
        return root;
    }

    /// <summary>
    /// Shared by the drivable bus and the show model, so it may depend on the visuals it is handed
    /// but must cope with a root that has no VehicleIndicators.
    /// </summary>
    private static void BusBody(GameRuntime rt, GameObject root, VehicleMaterials m, VehicleVisuals visuals)
    {
        // Spans 1.15 to 3.1 in height; its underside meets the top of the lower body, which is
        // given 1.15 below.
        Part(rt, root, "Body", new Vector3(0, 2.125f, 0), new Vector3(2.5f, 1.95f, 12f), m.Paint);
        // The last argument is the inner face of the front wheels: half track 1.1 less half their
        // 0.32 width gives 0.94, so the dark well fits between them.
        LowerBody(rt, root, m, BusWidth, 0.4f, 1.15f, BusLength, [3.3f, -2.7f], 1.5f, 1.1f - 0.16f);
        // One box through the whole bus shows as glass on both flanks: at 2.54 wide it stands 2 cm
        // out of the 2.5 body on either side. The pillars are 2.58 wide to stand out of the glass
        // in turn.
        Part(rt, root, "Windows", new Vector3(0, 2.3f, -0.35f), new Vector3(2.54f, 1.05f, 10.5f), m.Glass);
        // Seven pillars 1.55 apart, from z -5.1 to 4.2.
        for (var i = 0; i < 7; i++)
            Part(rt, root, "Pillar", new Vector3(0, 2.3f, -5.1f + i * 1.55f), new Vector3(2.58f, 1.07f, 0.14f), m.Paint);
        Part(rt, root, "Stripe", new Vector3(0, 1.52f, 0), new Vector3(2.53f, 0.2f, 11.7f), m.White);
        Part(rt, root, "Roof", new Vector3(0, 3.16f, 0), new Vector3(2.34f, 0.14f, 11.5f), m.White);
        Part(rt, root, "Air Conditioner", new Vector3(0, 3.36f, -1.6f), new Vector3(1.7f, 0.28f, 2.8f), m.White);
        Part(rt, root, "Windscreen", new Vector3(0, 2.12f, 6f), new Vector3(2.3f, 1.45f, 0.06f), m.Glass);
        Part(rt, root, "Destination Sign", new Vector3(0, 2.98f, 6.01f), new Vector3(1.9f, 0.26f, 0.05f),
            new Material(new Color(255, 175, 40), "sign") { Unlit = true });
        Part(rt, root, "Rear Window", new Vector3(0, 2.4f, -6f), new Vector3(2.0f, 0.85f, 0.06f), m.Glass);
        Part(rt, root, "Front Bumper", new Vector3(0, 0.55f, 6.04f), new Vector3(2.5f, 0.34f, 0.16f), m.Trim);
        Part(rt, root, "Rear Bumper", new Vector3(0, 0.55f, -6.04f), new Vector3(2.5f, 0.34f, 0.16f), m.Trim);
        // Doors on the kerb side (the right, for traffic on the right).
        var doors = root.AddComponent<VehicleDoors>();
        var opening = new Material(new Color(14, 16, 20), "doorway");
        // Doorways must stay clear of the wheel openings. This one covers z 4.175 to 5.325, ahead
        // of the front opening, which ends at 4.05; the next covers -0.45 to 0.85, between the
        // rear opening's end at -1.95 and the front one's start at 2.55.
        doors.AddDoorway(rt, BusWidth / 2f + 0.02f, 4.75f, 1.15f, 2.3f, m.Glass, opening, m.Trim);
        doors.AddDoorway(rt, BusWidth / 2f + 0.02f, 0.2f, 1.3f, 2.3f, m.Glass, opening, m.Trim);
        // Rubber lines above and below the side windows, and the driver's window set apart.
        Part(rt, root, "Window Sill", new Vector3(0, 1.74f, -0.35f), new Vector3(2.56f, 0.07f, 10.5f), m.Trim);
        Part(rt, root, "Window Head", new Vector3(0, 2.85f, -0.35f), new Vector3(2.56f, 0.06f, 10.5f), m.Trim);
        // Only on the left. It carries on from the side glass, which ends at z 4.9, and reaches
        // 5.85.
        Part(rt, root, "Driver Window", new Vector3(-1.26f, 2.3f, 5.35f), new Vector3(0.04f, 1.0f, 1.0f), m.Glass);
        BusMirror(rt, root, m, 1f);
        BusMirror(rt, root, m, -1f);
        // Axle positions, the 1.5 gap and the 1.15 top repeat what LowerBody was given, so the
        // arches frame the holes it left.
        foreach (var z in new[] { 3.3f, -2.7f }) WheelArch(rt, root, m, BusWidth, z, 1.5f, 1.15f);
        Lamps(rt, root, m, visuals, frontZ: 6.03f, rearZ: -6.03f, halfWidth: 0.9f, y: 0.92f);
        // High on the back as well, where the chase view sees them over the display's speed.
        var high = root.GetComponent<VehicleIndicators>();
        // Using the indicators' own material makes these lamps blink with the lower ones. A show
        // model has none and gets a dark lamp, which the right side then shares through the
        // fallback on the next line.
        var highLeft = high?.LeftLamps ?? VehicleIndicators.DarkLamp();
        IndicatorLamps(rt, root, -6.04f, 1.0f, 2.85f, highLeft, high?.RightLamps ?? highLeft);

        Axle(rt, root, visuals, m, 3.3f, 1.1f, 0.52f, 0.32f, steers: true);
        // The rear wheels are wider but set further in, so both axles end at the same outer face:
        // 1.02 + 0.24 and 1.1 + 0.16 are both 1.26.
        Axle(rt, root, visuals, m, -2.7f, 1.02f, 0.52f, 0.48f, steers: false);
        BlobShadow(rt, root, m, BusWidth + 0.5f, BusLength + 0.6f);
    }

    // ---- truck ----------------------------------------------------------------------------------

    /// <summary>An 8 m flatbed truck; <paramref name="loadVariant"/> picks its load (see <see cref="TruckLoad"/>).</summary>
    public static GameObject CreateTruck(GameRuntime rt, string name, Material paint, int loadVariant)
    {
        var kit = new VehicleMaterials { Paint = paint };
        // The collider width includes the mirror allowance, 2.5 rather than 2.45. The 8000 is only
        // the starting mass; choosing the load below sets it again.
        var root = Root(rt, name, TruckColliderWidth, TruckLength, 8000f, c =>
        {
            c.MaxSpeedKmh = 50f;
            c.EnginePower = 160_000f;
            c.MaxDriveForce = 15_000f;
            c.BrakeForce = 60_000f;
            c.Wheelbase = 4.5f;
            // The rear axle follows as 2.9 - 4.5 = -1.6, and the Axle calls and mudguards below
            // use the same 2.9 and -1.6.
            c.FrontAxleOffset = 2.9f;
            c.MaxSteerAngle = 35f;
            c.DragArea = 6.5f;
            c.Gears = 4;
            c.CameraDistance = 12f;
            c.CameraHeight = 8.5f;
        });
        var visuals = root.GetComponent<VehicleVisuals>()!;
        var m = kit;
        var metal = new Material(new Color(120, 124, 130), "metal");

        // Cab over the front axle.
        Part(rt, root, "Cab", new Vector3(0, 2.06f, 2.95f), new Vector3(2.45f, 1.88f, 2.0f), m.Paint);
        Part(rt, root, "Cab Step", new Vector3(0, 0.95f, 3.75f), new Vector3(2.3f, 0.35f, 0.4f), m.Trim);
        Part(rt, root, "Cab Roof", new Vector3(0, 3.1f, 2.75f), new Vector3(2.3f, 0.22f, 1.6f), m.Paint);
        Part(rt, root, "Windscreen", new Vector3(0, 2.45f, 3.96f), new Vector3(2.25f, 0.85f, 0.06f), m.Glass);
        // A single box 2.49 wide through the 2.45 cab, so 2 cm of glass shows on either side.
        Part(rt, root, "Side Windows", new Vector3(0, 2.45f, 3.2f), new Vector3(2.49f, 0.75f, 1.05f), m.Glass);
        Part(rt, root, "Grille", new Vector3(0, 1.35f, 3.96f), new Vector3(1.5f, 0.55f, 0.05f), m.Trim);
        Part(rt, root, "Front Bumper", new Vector3(0, 0.72f, 3.98f), new Vector3(2.45f, 0.36f, 0.14f), m.Trim);
        Part(rt, root, "Marker Lights", new Vector3(0, 3.24f, 3.5f), new Vector3(1.2f, 0.07f, 0.07f),
            new Material(new Color(255, 170, 40), "marker") { Unlit = true });
        Mirror(rt, root, m, 1.35f, 2.45f, 3.55f);
        Mirror(rt, root, m, -1.35f, 2.45f, 3.55f);
        // The cab's shape: a visor over the windscreen, a wind deflector on the roof, a door line
        // and handle, steps below the doors, a horn on the roof and an exhaust stack behind.
        Part(rt, root, "Sun Visor", new Vector3(0, 2.95f, 4.02f), new Vector3(2.3f, 0.1f, 0.3f), m.Trim);
        var deflector = Part(rt, root, "Roof Deflector", new Vector3(0, 3.42f, 2.45f), new Vector3(2.2f, 0.5f, 0.9f), m.Paint);
        deflector.Transform.LocalEulerAngles = new Vector3(-28f, 0, 0);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(rt, root, "Door Line", new Vector3(side * 1.235f, 1.9f, 2.35f), new Vector3(0.02f, 1.5f, 0.04f), m.Trim);
            Part(rt, root, "Door Handle", new Vector3(side * 1.24f, 2.05f, 2.6f), new Vector3(0.03f, 0.05f, 0.2f), m.Trim);
            Part(rt, root, "Cab Steps", new Vector3(side * 1.1f, 0.75f, 3.0f), new Vector3(0.35f, 0.08f, 0.7f), m.Trim);
            Part(rt, root, "Front Mudguard", new Vector3(side * 1.0f, 1.12f, 2.9f), new Vector3(0.56f, 0.06f, 1.2f), m.Trim);
        }
        Part(rt, root, "Air Horn", new Vector3(0.55f, 3.28f, 3.3f), new Vector3(0.12f, 0.12f, 0.45f),
            metal, PrimitiveType.Cylinder).Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        Part(rt, root, "Exhaust Stack", new Vector3(1.05f, 2.3f, 1.78f), new Vector3(0.16f, 2.4f, 0.16f), metal, PrimitiveType.Cylinder);
        Part(rt, root, "Grille Bars", new Vector3(0, 1.35f, 3.98f), new Vector3(1.4f, 0.06f, 0.03f), metal);

        Part(rt, root, "Chassis", new Vector3(0, 0.72f, -0.1f), new Vector3(0.95f, 0.3f, 7.8f), m.Trim);
        Part(rt, root, "Fuel Tank", new Vector3(-0.95f, 0.78f, 1.0f), new Vector3(0.5f, 0.5f, 1.1f), metal);
        Part(rt, root, "Tool Box", new Vector3(0.95f, 0.78f, 1.0f), new Vector3(0.5f, 0.5f, 1.1f), m.Trim);
        // Its top is 1.1 + 0.09 = 1.19, the value of DeckTop that the loads are stacked from.
        // Moving or thickening the bed means changing DeckTop too.
        Part(rt, root, "Bed", new Vector3(0, 1.1f, -1.1f), new Vector3(2.45f, 0.18f, 5.6f), new Material(new Color(92, 80, 66), "deck"));
        Part(rt, root, "Bed Rail L", new Vector3(-1.2f, 1.26f, -1.1f), new Vector3(0.08f, 0.2f, 5.6f), m.Paint);
        Part(rt, root, "Bed Rail R", new Vector3(1.2f, 1.26f, -1.1f), new Vector3(0.08f, 0.2f, 5.6f), m.Paint);
        Part(rt, root, "Headboard", new Vector3(0, 1.85f, 1.72f), new Vector3(2.4f, 1.3f, 0.12f), metal);
        Part(rt, root, "Rear Bumper", new Vector3(0, 0.62f, -3.96f), new Vector3(2.4f, 0.22f, 0.14f), m.Trim);
        Part(rt, root, "Tow Hitch", new Vector3(0, 0.72f, -4.15f), new Vector3(0.24f, 0.2f, 0.5f), m.Trim);
        Lamps(rt, root, m, visuals, frontZ: 3.99f, rearZ: -3.98f, halfWidth: 0.95f, y: 0.95f);

        Axle(rt, root, visuals, m, 2.9f, 1.05f, 0.52f, 0.32f, steers: true);
        Axle(rt, root, visuals, m, -1.6f, 0.98f, 0.52f, 0.48f, steers: false);
        Part(rt, root, "Mudguard L", new Vector3(-1.0f, 1.12f, -1.6f), new Vector3(0.56f, 0.05f, 1.3f), m.Trim);
        Part(rt, root, "Mudguard R", new Vector3(1.0f, 1.12f, -1.6f), new Vector3(0.56f, 0.05f, 1.3f), m.Trim);
        BlobShadow(rt, root, m, TruckWidth + 0.5f, TruckLength + 0.5f);

        // EmptyMass is the base that load masses are added to, so it has to match the mass given
        // to Root above.
        var load = root.AddComponent<TruckLoad>(l => l.EmptyMass = 8000f);
        // The order of these calls fixes the variant numbers: they must follow the constants in
        // TruckLoad, Empty 0, Crates 1, Tank 2, Logs 3. The empty variant is a group without
        // shapes, so it is switched like the others. Each group is hidden as it is added.
        load.AddVariant(rt.CreateObject("Load Empty", root), 0f);
        load.AddVariant(CratesLoad(rt, root), 2500f);
        load.AddVariant(TankLoad(rt, root), 6000f);
        load.AddVariant(LogsLoad(rt, root), 5000f);
        // Shows one group and writes the total mass to the controller, for example 8000 + 6000 =
        // 14000 for the tank. It needs the variants added and the controller present. Numbers out
        // of range wrap over the four variants: 5 gives crates and -1 gives logs.
        load.SetLoadVariant(loadVariant);
        root.AddComponent<DriverCab>(c =>
        {
            c.Eye = new Vector3(-0.58f, 2.58f, 3.25f);
            c.Mirrors =
            [
                new CabMirror("LEFT", new Vector3(-1.4f, 2.45f, 3.5f), -9f),
                new CabMirror("RIGHT", new Vector3(1.4f, 2.45f, 3.5f), 9f),
            ];
        });
        AddAudio(rt, root);
        return root;
    }

    /// <summary>Shows another load on a truck made by <see cref="CreateTruck"/>.</summary>
    public static void SetLoadVariant(GameObject truck, int variant) => truck.GetComponent<TruckLoad>()?.SetLoadVariant(variant);

    // ---- truck and trailer ------------------------------------------------------------------------

    /// <summary>
    /// A truck towing a box trailer on a drawbar; together they top out near 40 km/h. The trailer
    /// is a root object of its own that follows the truck's activation and placement.
    /// </summary>
    public static TrailerTruck CreateTrailerTruck(GameRuntime rt, string name, Material paint, int loadVariant)
    {
        // The truck comes complete with load, cab and audio; the lines below only overwrite the
        // tuning that differs when towing. Values left alone, such as brakes and steering, stay
        // those of the plain truck.
        var truck = CreateTruck(rt, name, paint, loadVariant);
        var controller = truck.GetComponent<VehicleController>()!;
        controller.MaxSpeedKmh = 40f;
        controller.EnginePower = 180_000f;
        controller.MaxDriveForce = 18_000f;
        // From behind the box trailer the truck and the road ahead of it only show from well above.
        controller.CameraDistance = 20f;
        controller.CameraHeight = 16f;

        var kit = new VehicleMaterials { Paint = paint };
        // Created without a parent, so it has a body of its own beside the truck's, and starts
        // active only if the truck is active.
        var trailer = rt.CreateObject(name + " Trailer", active: truck.ActiveInHierarchy);
        trailer.AddComponent<Rigidbody>(b => b.Mass = 5000f);
        // Covers the box but not the drawbar, which leaves the trailer room to swing behind the
        // truck.
        trailer.AddComponent<BoxCollider>(c => c.Size = new Vector3(TruckWidth, 1f, TrailerLength));
        // The trailer has no controller of its own, so its lamps and wheels are given the truck's.
        var visuals = trailer.AddComponent<VehicleVisuals>(v => v.Controller = controller);
        var m = kit;

        // Ribbed white panels with the livery along the lower sides and on the front, a light roof
        // with thin rails: from the chase camera the roof is most of what shows.
        var panels = new Material(Color.White, "box panels") { Texture = VehicleSkins.BoxPanels };
        var roof = new Material(new Color(214, 216, 220), "box roof") { Texture = TownTextures.Ribs };
        Part(rt, trailer, "Box", new Vector3(0, 2.35f, 0), new Vector3(2.45f, 2.4f, TrailerLength), panels);
        Part(rt, trailer, "Front Panel", new Vector3(0, 2.35f, 3.31f), new Vector3(2.45f, 2.4f, 0.04f), m.Paint);
        // Stands 1 cm out of the box on either flank and covers heights 1.17 to 2.27, leaving the
        // ribbed panels showing above.
        Part(rt, trailer, "Livery", new Vector3(0, 1.72f, 0), new Vector3(2.47f, 1.1f, TrailerLength - 0.1f), m.Paint);
        Part(rt, trailer, "Roof", new Vector3(0, 3.56f, 0), new Vector3(2.38f, 0.03f, TrailerLength - 0.1f), roof);
        Part(rt, trailer, "Roof Rail L", new Vector3(-1.22f, 3.57f, 0), new Vector3(0.06f, 0.06f, TrailerLength), m.Trim);
        Part(rt, trailer, "Roof Rail R", new Vector3(1.22f, 3.57f, 0), new Vector3(0.06f, 0.06f, TrailerLength), m.Trim);
        Part(rt, trailer, "Roof Rail F", new Vector3(0, 3.57f, 3.29f), new Vector3(2.47f, 0.06f, 0.06f), m.Trim);
        Part(rt, trailer, "Roof Rail B", new Vector3(0, 3.57f, -3.29f), new Vector3(2.47f, 0.06f, 0.06f), m.Trim);
        var marker = new Material(new Color(255, 170, 40), "marker") { Unlit = true };
        for (var i = 0; i < 3; i++)
        {
            // Three markers a side, at z 2.8, 0 and -2.8.
            var z = 2.8f - i * 2.8f;
            Part(rt, trailer, "Side Marker L", new Vector3(-1.24f, 1.05f, z), new Vector3(0.04f, 0.1f, 0.16f), marker);
            Part(rt, trailer, "Side Marker R", new Vector3(1.24f, 1.05f, z), new Vector3(0.04f, 0.1f, 0.16f), marker);
        }
        Part(rt, trailer, "Chassis", new Vector3(0, 0.98f, 0), new Vector3(0.9f, 0.3f, TrailerLength - 0.2f), m.Trim);
        Part(rt, trailer, "Rear Doors", new Vector3(0, 2.35f, -3.31f),
            new Vector3(2.3f, 2.2f, 0.04f), new Material(new Color(200, 200, 196), "doors"));
        Part(rt, trailer, "Rear Bumper", new Vector3(0, 0.85f, -3.32f), new Vector3(2.35f, 0.2f, 0.12f), m.Trim);
        // A-frame drawbar from the box to the eye on the truck's hitch.
        var bar1 = Part(rt, trailer, "Drawbar L", new Vector3(-0.32f, 0.75f, 3.95f), new Vector3(0.12f, 0.12f, 1.45f), m.Trim);
        // Turned by 24 degrees, the 1.45 bar spans about 1.32 along z, from 3.29 to 4.61, which
        // joins the box front at 3.3 to the eye at 4.6. The other bar takes the opposite angle to
        // close the A.
        bar1.Transform.LocalEulerAngles = new Vector3(0, 24f, 0);
        var bar2 = Part(rt, trailer, "Drawbar R", new Vector3(0.32f, 0.75f, 3.95f), new Vector3(0.12f, 0.12f, 1.45f), m.Trim);
        bar2.Transform.LocalEulerAngles = new Vector3(0, -24f, 0);
        Part(rt, trailer, "Drawbar Eye", new Vector3(0, 0.75f, 4.55f), new Vector3(0.2f, 0.14f, 0.3f), m.Trim);
        Part(rt, trailer, "Mudguard L", new Vector3(-1.0f, 1.12f, -0.8f), new Vector3(0.55f, 0.06f, 2.4f), m.Trim);
        Part(rt, trailer, "Mudguard R", new Vector3(1.0f, 1.12f, -0.8f), new Vector3(0.55f, 0.06f, 2.4f), m.Trim);
        // Uses the trailer's own visuals, so its brake and reverse lamps are separate materials
        // from the truck's.
        RearLamps(rt, trailer, visuals, -3.34f, 0.95f, 0.85f);
        // The trailer's rear blinks with the truck's indicators.
        var indicators = truck.GetComponent<VehicleIndicators>()!;
        // Passes the truck's own material objects, so whatever lights them on the truck lights
        // them here in the same moment.
        IndicatorLamps(rt, trailer, -3.34f, 1.12f, 0.93f, indicators.LeftLamps, indicators.RightLamps);

        Axle(rt, trailer, visuals, m, -0.3f, 1.0f, 0.5f, 0.36f, steers: false);
        // The two axles average (-0.3 - 1.35) / 2 = -0.825, and the hitch below treats them as one
        // axle at -0.82. Move them together with that offset.
        Axle(rt, trailer, visuals, m, -1.35f, 1.0f, 0.5f, 0.36f, steers: false);
        // Runs 8.2 long and is shifted 0.7 forward, from z -3.4 to 4.8, so the drawbar has a
        // shadow as well as the box.
        BlobShadow(rt, trailer, m, TruckWidth + 0.45f, TrailerLength + 1.6f, 0.7f);

        // Sits on the truck, where TrailerTruck looks for it. In a straight line the two offsets
        // put the trailer's centre 4.35 + 4.6 = 8.95 m behind the truck's, with 1.65 m between the
        // truck's rear at -4 and the box front.
        var hitch = truck.AddComponent<TrailerHitch>(h =>
        {
            h.Trailer = trailer;
            h.HitchOffset = TruckHitchOffset;
            h.TrailerHitchOffset = TrailerEyeOffset;
            h.TrailerAxleOffset = -0.82f;
        });
        // Called only once the trailer and its offsets are set, and before the pair is handed out.
        hitch.Realign();
        return new TrailerTruck(truck, trailer);
    }

    // ---- camera -----------------------------------------------------------------------------------

    /// <summary>The camera object the level switches on: a camera and a <see cref="FollowCamera"/>.</summary>
    public static FollowCamera CreateFollowCamera(GameRuntime rt, string name = "_VehicleCamera", bool active = true)
    {
        var go = rt.CreateObject(name, active: active);
        go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 58f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
            c.Depth = 10f;
        });
        // Returns the component rather than the object; callers reach the object, to switch it on
        // or off, through it.
        return go.AddComponent<FollowCamera>();
    }

    // ---- loads ------------------------------------------------------------------------------------

    private const float DeckTop = 1.19f;

    /// <summary>
    /// The group is not moved from the truck's origin, so load positions are in the truck's frame:
    /// heights count from DeckTop and the bed is centred at z -1.1. The same goes for the other
    /// loads.
    /// </summary>
    private static GameObject CratesLoad(GameRuntime rt, GameObject root)
    {
        var group = rt.CreateObject("Load Crates", root);
        Color[] woods = [new(176, 126, 72), new(160, 112, 62), new(188, 140, 84)];
        // Runs on across rows and columns, so the three woods cycle over eight crates and rows
        // start on a different wood: 0, 2, 1, then 0 again.
        var k = 0;
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 2; col++)
        {
            var size = new Vector3(1.05f, 0.95f, 1.2f);
            // Rows are centred at z 0.4, -0.9, -2.2 and -3.5. With crates 1.2 long, the 1.3 step
            // leaves a 10 cm gap.
            var z = 1.1f - 0.7f - row * 1.3f;
            Part(rt, group, "Crate", new Vector3(col == 0 ? -0.58f : 0.58f, DeckTop + size.Y / 2f, z), size,
                new Material(woods[k++ % woods.Length], "crate"));
        }
        Part(rt, group, "Pallets", new Vector3(0, DeckTop + 0.05f, -1.1f),
            new Vector3(2.3f, 0.1f, 5.3f), new Material(new Color(196, 160, 110), "pallet"));
        // A ninth crate on top of the stack. Its underside is at DeckTop + 0.945, half a
        // centimetre inside the crates below, so no gap shows.
        Part(rt, group, "Crate", new Vector3(-0.3f, DeckTop + 0.95f + 0.42f, -1.0f), new Vector3(1.0f, 0.85f, 1.1f),
            new Material(woods[1], "crate"));
        // Wider than the 2.21 that the crates cover and reaching 1.01 above the deck against their
        // 0.95, so it shows as a band around both sides and the top.
        Part(rt, group, "Strap", new Vector3(0, DeckTop + 0.5f, -1.0f),
            new Vector3(2.3f, 1.02f, 0.08f), new Material(new Color(230, 150, 30), "strap"));
        return group;
    }

    private static GameObject TankLoad(GameRuntime rt, GameObject root)
    {
        var group = rt.CreateObject("Load Tank", root);
        var steel = new Material(new Color(205, 210, 216), "tank");
        // A cylinder's length is its y scale. Turned a quarter about x it lies along the truck,
        // from z 1.5 to -3.7, which is where the two caps are centred. Its centre is one radius
        // above the deck, so it just touches it.
        var tank = Part(rt, group, "Tank", new Vector3(0, DeckTop + 1.05f, -1.1f), new Vector3(2.1f, 5.2f, 2.1f), steel, PrimitiveType.Cylinder);
        tank.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        Part(rt, group, "Tank Cap F", new Vector3(0, DeckTop + 1.05f, 1.5f), new Vector3(2.1f, 2.1f, 0.5f), steel, PrimitiveType.Sphere);
        Part(rt, group, "Tank Cap R", new Vector3(0, DeckTop + 1.05f, -3.7f), new Vector3(2.1f, 2.1f, 0.5f), steel, PrimitiveType.Sphere);
        var dark = new Material(Trim, "saddle");
        // Saddles at z 0.6, -1.1 and -2.8, evenly spaced about the tank's middle.
        for (var i = 0; i < 3; i++)
            Part(rt, group, "Saddle", new Vector3(0, DeckTop + 0.15f, 0.6f - i * 1.7f), new Vector3(2.2f, 0.3f, 0.25f), dark);
        Part(rt, group, "Walkway", new Vector3(0, DeckTop + 2.12f, -1.1f), new Vector3(0.5f, 0.05f, 4.2f), dark);
        return group;
    }

    private static GameObject LogsLoad(GameRuntime rt, GameObject root)
    {
        var group = rt.CreateObject("Load Logs", root);
        Color[] barks = [new(112, 76, 44), new(98, 66, 38), new(126, 88, 52)];
        var k = 0;
        int[] perRow = [4, 3, 2];
        var sawn = new Material(new Color(226, 196, 140), "sawn wood");
        const float d = 0.56f;
        for (var row = 0; row < perRow.Length; row++)
        {
            for (var i = 0; i < perRow[row]; i++)
            {
                // Centres a row of any count on the truck: four logs sit at -0.84, -0.28, 0.28 and
                // 0.84, three at -0.56, 0 and 0.56. Rows one log shorter therefore fall into the
                // hollows of the row below.
                var x = (i - (perRow[row] - 1) / 2f) * d;
                // Round logs resting in the hollows rise by about 0.87 of a diameter per row (half
                // the square root of three), not a whole one: centres are at 1.47, 1.96 and 2.44.
                var y = DeckTop + d / 2f + row * d * 0.87f;
                var log = Part(rt, group, "Log", new Vector3(x, y, -1.1f), new Vector3(d, 5.5f, d), new Material(barks[k++ % barks.Length], "log"),
                    PrimitiveType.Cylinder);
                log.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
                // Pale sawn ends show from behind.
                var end = Part(rt, group, "Log End", new Vector3(x, y, -3.86f),
                    new Vector3(d * 0.86f, 0.03f, d * 0.86f), sawn, PrimitiveType.Cylinder);
                end.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
            }
        }
        var stake = new Material(Trim, "stake");
        for (var i = 0; i < 3; i++)
        {
            var z = 0.9f - i * 2f;
            // The bottom row reaches 0.84 + 0.28 = 1.12 out and the stakes begin at 1.13, so they
            // stand just clear of the logs.
            Part(rt, group, "Stake", new Vector3(-1.18f, DeckTop + 0.75f, z), new Vector3(0.1f, 1.5f, 0.1f), stake);
            Part(rt, group, "Stake", new Vector3(1.18f, DeckTop + 0.75f, z), new Vector3(0.1f, 1.5f, 0.1f), stake);
        }
        return group;
    }

    // ---- pieces -----------------------------------------------------------------------------------

    /// <summary>Size of the probe at the vehicle's middle, along and across.</summary>
    public const float ProbeLength = 0.2f;

    /// <summary>
    /// Common base of the drivable vehicles. The tune callback sets what differs between them, and
    /// runs after the mass is set.
    /// </summary>
    private static GameObject Root(GameRuntime rt, string name, float width, float length, float mass, Action<VehicleController> tune)
    {
        var root = rt.CreateObject(name);
        // Added before the controller, which takes the body it finds on waking and would otherwise
        // make one itself.
        root.AddComponent<Rigidbody>(b => b.Mass = mass);
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 1f, length));
        // The spot at the vehicle's middle that stop and drop-off bays look for: the whole body
        // would overlap a bay for seconds as it rolls past.
        rt.CreateObject("Stop probe", root).AddComponent<BoxCollider>(c =>
        {
            c.IsProbe = true;
            c.Size = new Vector3(ProbeLength, 1f, ProbeLength);
        });
        root.AddComponent<VehicleController>(c =>
        {
            // The controller writes its own mass to the body, so it has to be told as well. Left
            // at its default of 12000 it would make an 8000 kg truck too heavy.
            c.Mass = mass;
            tune(c);
        });
        // Visuals and indicators go on before any shape is built, since the lamp and axle helpers
        // take materials from them as they run.
        root.AddComponent<VehicleVisuals>();
        root.AddComponent<VehicleIndicators>();
        return root;
    }

    /// <summary>
    /// Position is the part's centre in its parent's frame and scale is its full size, not half: a
    /// box at y 1.1 and 0.18 high reaches 1.19.
    /// </summary>
    private static GameObject Part(GameRuntime rt, GameObject parent, string name, Vector3 position, Vector3 scale, Material material,
        PrimitiveType primitive = PrimitiveType.Box) =>
        rt.CreatePrimitive(name, parent, primitive, position, scale, material);

    /// <summary>A city bus's mirror: an arm curving out and forward from the front corner, the glass hanging ahead of the windscreen.</summary>
    private static void BusMirror(GameRuntime rt, GameObject root, VehicleMaterials m, float side)
    {
        // The side is 1 or -1 and multiplies each x and the arm's turn, so one set of numbers
        // gives both mirrors.
        var arm = Part(rt, root, "Mirror Arm", new Vector3(side * 1.36f, 2.95f, 6.1f), new Vector3(0.05f, 0.05f, 0.5f), m.Trim);
        arm.Transform.LocalEulerAngles = new Vector3(0, side * 35f, 0);
        Part(rt, root, "Mirror Arm", new Vector3(side * 1.5f, 2.78f, 6.3f), new Vector3(0.05f, 0.35f, 0.05f), m.Trim);
        Part(rt, root, "Mirror", new Vector3(side * 1.5f, 2.45f, 6.3f), new Vector3(0.26f, 0.46f, 0.08f), m.Trim);
        // Set at the rear face of the housing, standing out 1.5 cm towards the driver.
        Part(rt, root, "Mirror Glass", new Vector3(side * 1.5f, 2.45f, 6.255f), new Vector3(0.2f, 0.38f, 0.02f), m.Glass);
    }

    /// <summary>A dark arch over a wheel opening in the lower body: a brow and two sloping sides, on both flanks.</summary>
    private static void WheelArch(GameRuntime rt, GameObject root, VehicleMaterials m, float width, float z, float gap, float top)
    {
        // One box across the full width makes the brow on both flanks, 3 cm out of the body on
        // either side.
        Part(rt, root, "Wheel Arch", new Vector3(0, top - 0.04f, z), new Vector3(width + 0.06f, 0.09f, gap * 0.7f), m.Trim);
        foreach (var end in new[] { -1f, 1f })
        {
            // For the bus's 1.5 gap the slopes are centred 0.63 ahead of and behind the axle,
            // tilted opposite ways.
            var slope = Part(rt, root, "Wheel Arch", new Vector3(0, top - 0.3f, z + end * gap * 0.42f),
                new Vector3(width + 0.06f, 0.09f, 0.62f), m.Trim);
            slope.Transform.LocalEulerAngles = new Vector3(end * 50f, 0, 0);
        }
    }

    private static void Mirror(GameRuntime rt, GameObject root, VehicleMaterials m, float x, float y, float z)
    {
        // The sign of x picks the side, so the arm's length uses its absolute value; a negative
        // scale would otherwise result on the left. At 1.35 the arm is 0.21 long, from just inside
        // the cab wall to above the mirror.
        Part(rt, root, "Mirror Arm", new Vector3(x * 0.95f, y + 0.25f, z), new Vector3(MathF.Abs(x) * 0.12f + 0.05f, 0.05f, 0.05f), m.Trim);
        Part(rt, root, "Mirror", new Vector3(x, y, z), new Vector3(0.08f, 0.42f, 0.2f), m.Trim);
    }

    private static void Lamps(GameRuntime rt, GameObject root, VehicleMaterials m,
        VehicleVisuals visuals, float frontZ, float rearZ, float halfWidth, float y)
    {
        Part(rt, root, "Headlamp L", new Vector3(-halfWidth, y, frontZ), new Vector3(0.42f, 0.22f, 0.05f), m.Headlamp);
        Part(rt, root, "Headlamp R", new Vector3(halfWidth, y, frontZ), new Vector3(0.42f, 0.22f, 0.05f), m.Headlamp);
        RearLamps(rt, root, visuals, rearZ, halfWidth, y);
        var indicators = root.GetComponent<VehicleIndicators>();
        // A model for show has no indicators of its own: its lamps stay dark.
        var left = indicators?.LeftLamps ?? VehicleIndicators.DarkLamp();
        // Without indicators both sides share the one dark lamp made above.
        var right = indicators?.RightLamps ?? left;
        IndicatorLamps(rt, root, frontZ, halfWidth + 0.27f, y, left, right);
        // Raised by 0.08 to line up with the brake lamps, which RearLamps lifts by the same
        // amount.
        IndicatorLamps(rt, root, rearZ, halfWidth + 0.27f, y + 0.08f, left, right);
    }

    /// <summary>An amber lamp at each corner of one end, each side on its own material so it blinks with its indicator.</summary>
    private static void IndicatorLamps(GameRuntime rt, GameObject root, float z, float x, float y, Material left, Material right)
    {
        var face = new Vector3(0.2f, 0.26f, 0.06f);
        Part(rt, root, "Indicator L", new Vector3(-x, y, z), face, left);
        Part(rt, root, "Indicator R", new Vector3(x, y, z), face, right);
    }

    private static void RearLamps(GameRuntime rt, GameObject root, VehicleVisuals visuals, float z, float halfWidth, float y)
    {
        // Both brake lamps use one material from the visuals, so a change to it shows on both at
        // once; the reverse lamps work the same way.
        Part(rt, root, "Brake Lamp L", new Vector3(-halfWidth - 0.05f, y + 0.08f, z), new Vector3(0.26f, 0.34f, 0.05f), visuals.BrakeLamps);
        Part(rt, root, "Brake Lamp R", new Vector3(halfWidth + 0.05f, y + 0.08f, z), new Vector3(0.26f, 0.34f, 0.05f), visuals.BrakeLamps);
        Part(rt, root, "Reverse Lamp L", new Vector3(-halfWidth + 0.27f, y, z), new Vector3(0.2f, 0.16f, 0.05f), visuals.ReverseLamps);
        Part(rt, root, "Reverse Lamp R", new Vector3(halfWidth - 0.27f, y, z), new Vector3(0.2f, 0.16f, 0.05f), visuals.ReverseLamps);
    }

    /// <summary>A pair of wheels on an axle at <paramref name="z"/>, their centres <paramref name="halfTrack"/> either side.</summary>
    private static void Axle(GameRuntime rt, GameObject root, VehicleVisuals visuals,
        VehicleMaterials m, float z, float halfTrack, float radius, float width, bool steers)
    {
        // Takes only the values -1 and 1, the left wheel and then the right.
        for (var side = -1; side <= 1; side += 2)
        {
            var pivot = rt.CreateObject(side < 0 ? "Wheel L" : "Wheel R", root);
            // The centre is one radius above the ground, so the tyre touches y 0.
            pivot.Transform.LocalPosition = new Vector3(side * halfTrack, radius, z);
            // Nested inside the pivot so the wheel can roll about its own axle while the pivot
            // turns with the steering, without mixing the two rotations.
            var spin = rt.CreateObject("Spin", pivot);
            var tyre = Part(rt, spin, "Tyre", Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), m.Tyre, PrimitiveType.Cylinder);
            // Cylinders stand upright, so a quarter turn about z lays the axis across the vehicle.
            // The tyre's width is therefore its y scale.
            tyre.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
            // Slightly wider than the tyre, so 1 cm of rim shows on either face. The hub bar is
            // wider again for the same reason.
            var rim = Part(rt, spin, "Rim", Vector3.Zero, new Vector3(radius * 1.2f, width + 0.02f, radius * 1.2f), m.Rim, PrimitiveType.Cylinder);
            rim.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
            // A bar across the hub shows the wheel turning.
            Part(rt, spin, "Hub Bar", Vector3.Zero, new Vector3(width + 0.05f, radius * 1.15f, radius * 0.22f), m.Hub);
            visuals.AddWheel(new WheelVisual(pivot.Transform, spin.Transform, radius, steers));
        }
    }

    /// <summary>
    /// The body below the window line, cut away around each axle so the wheels show, with a dark
    /// well between each pair of wheels.
    /// </summary>
    private static void LowerBody(GameRuntime rt, GameObject root, VehicleMaterials m, float width, float bottom, float top, float length,
        float[] axles, float gap, float innerHalfTrack)
    {
        var height = top - bottom;
        var y = (bottom + top) / 2f;
        var from = length / 2f;
        // The walk below goes from front to rear, so the axles are sorted with the foremost first,
        // whatever order the caller gives.
        var cuts = axles.OrderByDescending(z => z).ToArray();
        foreach (var z in cuts)
        {
            var end = z + gap / 2f;
            // For the bus the panels run 6 to 4.05, 2.55 to -1.95 and, after the loop, -3.45 to
            // -6. A stretch of 1 cm or less, or a negative one where openings meet or overlap,
            // gets no panel.
            if (from - end > 0.01f)
                Part(rt, root, "Lower Body", new Vector3(0, y, (from + end) / 2f), new Vector3(width, height, from - end), m.Paint);
            // Two centimetres short of the given half track on either side, and a little lower
            // than the body, so its faces do not coincide with the wheels or panels.
            Part(rt, root, "Wheel Well", new Vector3(0, y + 0.05f, z), new Vector3(innerHalfTrack * 2f - 0.04f, height - 0.1f, gap), m.Trim);
            from = z - gap / 2f;
        }
        var rear = -length / 2f;
        if (from - rear > 0.01f)
            Part(rt, root, "Lower Body", new Vector3(0, y, (from + rear) / 2f), new Vector3(width, height, from - rear), m.Paint);
    }

    /// <summary>
    /// Lifted 3 cm so the plane does not lie in the ground's own surface and flicker with it.
    /// </summary>
    private static void BlobShadow(GameRuntime rt, GameObject root, VehicleMaterials m, float width, float length, float z = 0f) =>
        Part(rt, root, "Shadow", new Vector3(0, 0.03f, z), new Vector3(width, 1f, length), m.Shadow, PrimitiveType.Plane);

    private static void AddAudio(GameRuntime rt, GameObject root)
    {
        // A child object of its own keeps the several audio sources that VehicleAudio adds off the
        // vehicle's root.
        var audio = rt.CreateObject("Audio", root);
        audio.AddComponent<VehicleAudio>();
    }
}
