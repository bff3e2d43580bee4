using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;
using static TransitDrive.Game.World.PrimitivePieces;

namespace TransitDrive.Game.Content;

/// <summary>
/// Turns a level's data into tagged scene objects with their looks: passenger stops with shelters,
/// drop-off points, spinning time-bonus tokens, cones, barriers and parked cars, the finish gate or
/// the parking bay. The level logic's components are not added here.
/// </summary>
public static class LevelObjects
{
    /// <summary>A stop's shelter stands this far right of the stop's centre, on the pavement.</summary>
    public const float ShelterOffset = 4.1f;
    public const float StopWidth = 3.4f, StopLength = 14f;

    /// <summary>The child of a stop or drop-off trigger that tints the whole bay, yellow and green with its marker.</summary>
    public const string StopZoneName = "Stop zone";

    /// <summary>The stop sign's symbols: a diamond while the bay waits, a tick while the vehicle counts in it.</summary>
    public const string MarkerFaceName = "Marker face", MarkerTickName = "Marker tick";

    /// <summary>A tick over the parking bay's beacon while the parking check runs.</summary>
    public const string BayTickName = "Bay tick";

    private static readonly Material TickInk = Mat(new Color(20, 20, 24), unlit: true, name: "tick-ink");
    private static readonly Material TickWhite = Mat(new Color(250, 250, 250), unlit: true, name: "tick-white");

    /// <summary>How see-through the bay's tint is (0..255).</summary>
    public const byte StopZoneAlpha = 140;
    public const float TokenRadius = 1.8f;
    public const float ConeRadius = 0.3f;
    public static readonly Vector3 BarrierSize = new(3f, 1.1f, 0.6f);

    private static readonly Color[] Clothes =
    [
        new(200, 60, 60), new(50, 100, 190), new(240, 190, 50), new(70, 150, 90),
        new(150, 80, 160), new(230, 120, 40), new(60, 60, 70), new(230, 230, 230),
    ];
    private static readonly Color[] Skin = [new(240, 205, 175), new(200, 150, 110), new(140, 95, 65), new(250, 220, 190)];

    private static readonly Material StopPaint = Mat(new Color(240, 200, 40), name: "stop-paint");
    private static readonly Material ShelterFrame = Mat(new Color(70, 80, 92), name: "shelter-frame");
    private static readonly Material ShelterGlass = Mat(new Color(170, 210, 235, 110), name: "shelter-glass");
    private static readonly Material ShelterRoof = Mat(new Color(40, 110, 170), name: "shelter-roof");
    private static readonly Material Orange = Mat(new Color(245, 110, 20), name: "cone-orange");
    private static readonly Material White = Mat(new Color(245, 245, 245), name: "white");
    private static readonly Material Dark = Mat(new Color(40, 40, 44), name: "dark");
    private static readonly Material Gold = Mat(new Color(255, 200, 40), unlit: true, name: "token-gold");
    private static readonly Material TokenFace = Mat(new Color(255, 250, 220), unlit: true, name: "token-face");
    private static readonly Material Glow = Mat(new Color(255, 230, 90, 70), unlit: true, name: "token-glow");
    private static readonly Material Beacon = Mat(new Color(255, 150, 30), unlit: true, name: "beacon");
    private static readonly Material FinishVolume = Mat(new Color(40, 220, 90, 70), unlit: true, name: "finish-volume");
    private static readonly Material FinishPost = Mat(new Color(30, 150, 70), name: "finish-post");
    private static readonly Material BayArrow = Mat(new Color(250, 250, 250), unlit: true, name: "bay-arrow");

    public static LevelObjectSet Build(GameRuntime rt, LevelData level, TownLayout? layout = null, bool activate = true)
    {
        layout ??= TownLayout.Default;
        var root = rt.CreateObject($"Level {level.Number:00}");
        var path = rt.CreateObject("Path", root, activate);
        var start = rt.CreateObject("Start", root);
        start.Transform.SetPositionAndRotation(new Vector3(level.Start.X, layout.SurfaceHeight(level.Start.X, level.Start.Z), level.Start.Z),
            level.Start.Rotation);

        GameObject destination;
        if (level.Parking is not null)
            destination = rt.CreateObject("Parking bay", root, activate);
        else
            destination = rt.CreateObject("Finish", root, activate);
        var set = new LevelObjectSet { Level = level, Root = root, Path = path, Destination = destination, StartPose = start.Transform };

        for (var g = 0; g < level.PassengerGroups.Count; g++) PassengerGroup(rt, set, layout, g, level.PassengerGroups[g]);
        foreach (var bonus in level.TimeBonuses) set.TimeBonuses.Add(TimeBonus(rt, path, layout, bonus));
        foreach (var o in level.Obstacles) set.Obstacles.Add(Obstacle(rt, path, layout, o, set.Obstacles.Count));
        if (level.Parking is { } p) ParkingBay(rt, set, layout, p);
        else if (level.Finish is { } f) FinishArea(rt, set, layout, f);
        return set;
    }

    // ---- passengers -------------------------------------------------------------------------------

    private static Vector2 Right(Pose p) => new(p.Forward.Y, -p.Forward.X);

    private static Vector3 At(TownLayout layout, Vector2 p, float lift = 0f) => new(p.X, layout.SurfaceHeight(p.X, p.Y) + lift, p.Y);

    private static void PassengerGroup(GameRuntime rt, LevelObjectSet set, TownLayout layout, int g, PassengerGroupData data)
    {
        var stop = data.Stop;
        var shelterAt = new Vector2(stop.X, stop.Z) + Right(stop) * ShelterOffset;
        set.Shelters.Add(Shelter(rt, set.Path, layout, shelterAt, stop.Heading));
        // The stop's paint stays with its shelter; the drop-off's appears with the drop-off.
        BayPaint(rt, set.Path, layout, stop);

        // Each group's object stands at its bay, so aiming the arrow at the object leads to the passengers.
        var waiting = GroupAt(rt, set.Path, layout, $"Waiting passengers {g}", stop);
        var stopTrigger = Area(rt, waiting, layout, "Passenger stop", Constants.tagPassengersPoint, stop);
        Figures(rt, waiting, layout, new Vector2(stop.X, stop.Z) + Right(stop) * (ShelterOffset - 1.2f), stop, data.Passengers, g);

        var dropOff = GroupAt(rt, set.Path, layout, $"Drop-off {g}", data.DropOff);
        var dropTrigger = Area(rt, dropOff, layout, "Passenger drop-off", Constants.tagPassengersDestinationPoint, data.DropOff);
        BayPaint(rt, dropOff, layout, data.DropOff);

        var arrived = GroupAt(rt, set.Path, layout, $"Arrived passengers {g}", data.DropOff);
        Figures(rt, arrived, layout, new Vector2(data.DropOff.X, data.DropOff.Z) + Right(data.DropOff) * (ShelterOffset - 0.3f),
            data.DropOff, data.Passengers, g + 7);

        set.Groups.Add(new PassengerGroupObjects
        {
            Waiting = waiting, StopTrigger = stopTrigger, DropOff = dropOff,
            DropOffTrigger = dropTrigger, Arrived = arrived, Passengers = data.Passengers,
        });
    }

    private static GameObject GroupAt(GameRuntime rt, GameObject parent, TownLayout layout, string name, Pose pose)
    {
        var group = rt.CreateObject(name, parent, active: false);
        group.Transform.SetPositionAndRotation(At(layout, new Vector2(pose.X, pose.Z)), pose.Rotation);
        return group;
    }

    /// <summary>
    /// A stop or drop-off bay on the road: the trigger, the whole painted bay (it meets the probe at
    /// the vehicle's middle, so the middle anywhere in the paint counts; the speed rule in the trigger
    /// handling keeps a vehicle rolling through at driving speed from counting), its sign (first
    /// child, the marker: a board at the bay's far end, high enough to show over the roof from the
    /// chase view), and a tint over the whole bay that changes colour with the sign.
    /// </summary>
    private static GameObject Area(GameRuntime rt, GameObject parent, TownLayout layout, string name, string tag, Pose pose)
    {
        var trigger = rt.CreateObject(name, parent);
        trigger.Tag = tag;
        trigger.Transform.SetPositionAndRotation(At(layout, new Vector2(pose.X, pose.Z)), pose.Rotation);
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.ProbesOnly = true;
            // Less the probe's own size, so it is the probe's centre that has to be on the paint.
            c.Size = new Vector3(StopWidth - VehicleFactory.ProbeLength, 1f, StopLength - VehicleFactory.ProbeLength);
        });
        // The marker: a sign facing the driver who comes into the bay, yellow until the vehicle counts in it.
        var signX = StopWidth / 2f + 0.6f;
        var signZ = StopLength / 2f;
        rt.CreatePrimitive("Marker", trigger, PrimitiveType.Box, new Vector3(signX, 4.1f, signZ), new Vector3(1.5f, 1.5f, 0.1f),
            Mat(VehicleTriggerHandler.MarkerIdle, unlit: true, name: "stop-marker"));
        rt.CreatePrimitive(MarkerFaceName, trigger, PrimitiveType.Box, new Vector3(signX, 4.1f, signZ - 0.06f), new Vector3(0.9f, 0.9f, 0.02f), Dark)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var tint = VehicleTriggerHandler.MarkerIdle;
        rt.CreatePrimitive(StopZoneName, trigger, PrimitiveType.Plane, new Vector3(0f, 0.015f, 0f), new Vector3(StopWidth, 1f, StopLength),
            Mat(new Color(tint.R, tint.G, tint.B, StopZoneAlpha), unlit: true, name: "stop-zone"));
        // Posts at the kerb at both ends and a rail between them: the chase view sees the road just
        // ahead of the vehicle only over its roof, so the bay's ends stand up beside it. A bus whose
        // nose and tail are both between the posts has its middle in the bay.
        var frame = Mat(tint, unlit: true, name: "stop-frame");
        foreach (var end in new[] { -1f, 1f })
            rt.CreatePrimitive(StopZoneName, trigger, PrimitiveType.Box,
                new Vector3(signX, 1.7f, end * StopLength / 2f), new Vector3(0.16f, 3.4f, 0.16f), frame);
        rt.CreatePrimitive(StopZoneName, trigger, PrimitiveType.Box, new Vector3(signX, 3.35f, 0f), new Vector3(0.1f, 0.1f, StopLength), frame);
        Tick(rt, trigger, MarkerTickName, new Vector3(signX, 4.1f, signZ), 1f, TickInk).SetActive(false);
        return trigger;
    }

    /// <summary>A tick of two strokes, upright and facing along z, <paramref name="size"/> metres across, centred on <paramref name="at"/>.</summary>
    private static GameObject Tick(GameRuntime rt, GameObject parent, string name, Vector3 at, float size, Material ink)
    {
        var tick = rt.CreateObject(name, parent);
        tick.Transform.LocalPosition = at;
        // Strokes deeper than the board they sit on, so the tick reads from either side.
        (Vector2 From, Vector2 To)[] strokes = [(new(-0.36f, 0.02f), new(-0.1f, -0.3f)), (new(-0.1f, -0.3f), new(0.38f, 0.34f))];
        foreach (var (from, to) in strokes)
        {
            var d = to - from;
            var mid = (from + to) / 2f * size;
            var stroke = rt.CreatePrimitive("Tick stroke", tick, PrimitiveType.Box, new Vector3(mid.X, mid.Y, 0f),
                new Vector3(d.Length() * size + 0.14f * size, 0.16f * size, 0.16f), ink);
            stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        }
        return tick;
    }

    /// <summary>The yellow box painted round a stop or drop-off bay, with a cross saying "buses stop here".</summary>
    private static void BayPaint(GameRuntime rt, GameObject parent, TownLayout layout, Pose pose)
    {
        var paint = rt.CreateObject("Stop paint", parent);
        paint.Transform.SetPositionAndRotation(At(layout, new Vector2(pose.X, pose.Z)), pose.Rotation);
        const float lift = 0.02f;
        foreach (var side in new[] { -1f, 1f })
            rt.CreatePrimitive("Stop line", paint, PrimitiveType.Plane,
                new Vector3(side * StopWidth / 2f, lift, 0f), new Vector3(0.2f, 1f, StopLength), StopPaint);
        foreach (var end in new[] { -1f, 1f })
            rt.CreatePrimitive("Stop line", paint, PrimitiveType.Plane,
                new Vector3(0f, lift, end * StopLength / 2f), new Vector3(StopWidth, 1f, 0.2f), StopPaint);
        foreach (var angle in new[] { 16f, -16f })
        {
            var stripe = rt.CreatePrimitive("Stop line", paint, PrimitiveType.Plane,
                new Vector3(0f, lift + 0.002f, 0f), new Vector3(0.2f, 1f, StopLength * 1.02f), StopPaint);
            stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
        }
    }

    private static GameObject Shelter(GameRuntime rt, GameObject parent, TownLayout layout, Vector2 at, float heading)
    {
        var shelter = rt.CreateObject("Bus shelter", parent);
        shelter.Transform.SetPositionAndRotation(At(layout, at), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));
        // Local axes: z along the kerb, x away from the road.
        rt.CreatePrimitive("Shelter roof", shelter, PrimitiveType.Box, new Vector3(0f, 2.55f, 0f), new Vector3(1.8f, 0.12f, 3.8f), ShelterRoof);
        rt.CreatePrimitive("Shelter back", shelter, PrimitiveType.Box, new Vector3(0.8f, 1.3f, 0f), new Vector3(0.05f, 2.3f, 3.6f), ShelterGlass);
        foreach (var end in new[] { -1f, 1f })
        {
            rt.CreatePrimitive("Shelter post", shelter, PrimitiveType.Box,
                new Vector3(0.8f, 1.25f, end * 1.8f), new Vector3(0.1f, 2.5f, 0.1f), ShelterFrame);
            rt.CreatePrimitive("Shelter side", shelter, PrimitiveType.Box,
                new Vector3(0.35f, 1.3f, end * 1.8f), new Vector3(0.9f, 2.1f, 0.05f), ShelterGlass);
        }
        rt.CreatePrimitive("Shelter bench", shelter, PrimitiveType.Box, new Vector3(0.55f, 0.45f, 0f), new Vector3(0.4f, 0.08f, 2.6f), ShelterFrame);
        var shadow = Shadow(rt, shelter, 0, 0, 0, 2.4f, 4.4f);
        shadow.Transform.LocalPosition = new Vector3(0.3f, ShadowLift, 0.3f);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        shelter.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.6f, 1f, 3.7f);
            c.Center = new Vector3(0.2f, 0f, 0f);
        });
        return shelter;
    }

    /// <summary>Simple standing people in a loose line along the kerb.</summary>
    public static void Figures(GameRuntime rt, GameObject parent, TownLayout layout, Vector2 centre, Pose facing, int count, int seed)
    {
        var along = facing.Forward;
        var right = Right(facing);
        for (var i = 0; i < count; i++)
        {
            var offset = (i - (count - 1) / 2f) * 0.9f;
            var wobble = ((i * 37 + seed * 11) % 7 - 3) * 0.08f;
            var p = centre + along * offset + right * wobble;
            var y = layout.SurfaceHeight(p.X, p.Y);
            var height = 1.55f + ((i + seed) % 4) * 0.07f;
            var cloth = Mat(Clothes[(i * 3 + seed) % Clothes.Length], name: "clothes");
            var skin = Mat(Skin[(i + seed) % Skin.Length], name: "skin");
            // Facing the road, so they look along it for the vehicle; the first in line waves it down.
            PassengerFigure.Build(rt, parent, new Vector3(p.X, y, p.Y), facing.Heading - 90f, height, cloth, skin, hails: i == 0);
        }
    }

    // ---- bonuses and obstacles -------------------------------------------------------------------

    private static GameObject TimeBonus(GameRuntime rt, GameObject parent, TownLayout layout, TimeBonusData data)
    {
        var pickup = rt.CreateObject("Time bonus", parent);
        pickup.Tag = Constants.tagTimeIncPoint;
        var ground = layout.SurfaceHeight(data.X, data.Z);
        pickup.Transform.Position = new Vector3(data.X, ground, data.Z);
        pickup.AddComponent<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TokenRadius;
        });
        var token = rt.CreateObject("Token", pickup);
        token.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        token.AddComponent<TokenSpin>();
        var disc = rt.CreatePrimitive("Token rim", token, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.5f, 0.22f, 1.5f), Gold);
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var face = rt.CreatePrimitive("Token face", token, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.05f, 0.26f, 1.05f), TokenFace);
        face.Transform.LocalRotation = disc.Transform.LocalRotation;
        // Clock hands on the face: the pickup buys time.
        rt.CreatePrimitive("Token hand", token, PrimitiveType.Box, new Vector3(0f, 0.18f, 0f), new Vector3(0.09f, 0.4f, 0.3f), Gold);
        rt.CreatePrimitive("Token hand", token, PrimitiveType.Box, new Vector3(0.13f, 0f, 0f), new Vector3(0.3f, 0.09f, 0.3f), Gold);
        rt.CreatePrimitive("Token glow", pickup, PrimitiveType.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(2.4f, 2.4f, 2.4f), Glow);
        var shadow = Shadow(rt, pickup, 0, 0, 0, 1.6f, 1.6f, disc: true);
        shadow.Transform.LocalPosition = new Vector3(0f, ShadowLift, 0f);
        return pickup;
    }

    private static GameObject Obstacle(GameRuntime rt, GameObject parent, TownLayout layout, ObstacleData o, int number)
    {
        var ground = layout.SurfaceHeight(o.X, o.Z);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.Heading * MathUtil.Deg2Rad);
        GameObject obj;
        switch (o.Kind)
        {
            case ObstacleKind.Cone:
                obj = rt.CreateObject("Cone", parent);
                obj.Transform.SetPositionAndRotation(new Vector3(o.X, ground, o.Z), rotation);
                // The look hangs from a pivot at the cone's foot, so a knocked cone tips over.
                var look = rt.CreateObject("Look", obj);
                rt.CreatePrimitive("Cone base", look, PrimitiveType.Box, new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f), Dark);
                rt.CreatePrimitive("Cone body", look, PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.46f, 0.38f, 0.46f), Orange);
                rt.CreatePrimitive("Cone band", look, PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.34f, 0.14f, 0.34f), White);
                rt.CreatePrimitive("Cone top", look, PrimitiveType.Cylinder, new Vector3(0, 0.66f, 0), new Vector3(0.24f, 0.2f, 0.24f), Orange);
                rt.CreatePrimitive("Cone tip", look, PrimitiveType.Cylinder, new Vector3(0, 0.79f, 0), new Vector3(0.12f, 0.06f, 0.12f), Orange);
                obj.AddComponent<CircleCollider>(c => c.Radius = ConeRadius);
                // Cones are pushed aside rather than stopping a bus dead.
                obj.AddComponent<Rigidbody>(b =>
                {
                    b.Mass = 6f;
                    b.LinearDamping = 4f;
                    b.AngularDamping = 4f;
                    // A cone never moves fast enough to tunnel; sweeping it would cost every step it stands by a kerb.
                    b.ContinuousCollision = false;
                });
                obj.AddComponent<MovableProp>(p =>
                {
                    p.Mass = 6f;
                    p.Damping = 4f;
                    p.FallenDamping = 6f;
                    p.FallHeight = 0.35f;
                    p.FallAngle = 72f;
                    p.Pivot = look.Transform;
                });
                break;
            case ObstacleKind.Barrier:
                obj = rt.CreateObject("Barrier", parent);
                obj.Transform.SetPositionAndRotation(new Vector3(o.X, ground, o.Z), rotation);
                var stripes = Mat(Color.White, TownTextures.HazardStripes, 2f, 1f, name: "barrier");
                rt.CreatePrimitive("Barrier board", obj, PrimitiveType.Box,
                    new Vector3(0, 0.85f, 0), new Vector3(BarrierSize.X, 0.32f, 0.1f), stripes);
                rt.CreatePrimitive("Barrier board", obj, PrimitiveType.Box,
                    new Vector3(0, 0.42f, 0), new Vector3(BarrierSize.X, 0.22f, 0.1f), stripes);
                foreach (var end in new[] { -1f, 1f })
                {
                    rt.CreatePrimitive("Barrier foot", obj, PrimitiveType.Box,
                        new Vector3(end * 1.35f, 0.5f, 0), new Vector3(0.1f, 1.0f, 0.1f), White);
                    rt.CreatePrimitive("Barrier foot", obj, PrimitiveType.Box,
                        new Vector3(end * 1.35f, 0.04f, 0), new Vector3(0.16f, 0.08f, BarrierSize.Z), Dark);
                }
                rt.CreatePrimitive("Barrier lamp", obj, PrimitiveType.Cylinder,
                    new Vector3(-1.2f, 1.1f, 0), new Vector3(0.18f, 0.18f, 0.18f), Beacon);
                obj.AddComponent<BoxCollider>(c => c.Size = BarrierSize);
                break;
            default:
                var collider = TownBuilder.ParkedCar(rt, parent, o.X, o.Z, o.Heading, number * 3 + 1, ground);
                obj = collider.GameObject;
                obj.Name = "Parked car obstacle";
                break;
        }
        obj.Tag = Constants.tagObstacle;
        return obj;
    }

    // ---- the end of the level ------------------------------------------------------------------------

    private static void FinishArea(GameRuntime rt, LevelObjectSet set, TownLayout layout, FinishAreaData f)
    {
        var root = set.Destination;
        var ground = layout.SurfaceHeight(f.X, f.Z);
        root.Transform.SetPositionAndRotation(new Vector3(f.X, ground, f.Z),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, f.Heading * MathUtil.Deg2Rad));
        var trigger = rt.CreateObject("Finish trigger", root);
        trigger.Tag = Constants.tagDestination;
        trigger.Transform.LocalPosition = Vector3.Zero;
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(f.Width, 1f, f.Length);
        });
        set.FinishTrigger = trigger;
        rt.CreatePrimitive("Finish volume", root, PrimitiveType.Box, new Vector3(0, 1.5f, 0), new Vector3(f.Width, 3f, f.Length), FinishVolume);
        // The gate stands over the entry edge of the area.
        var gateZ = -f.Length / 2f;
        foreach (var side in new[] { -1f, 1f })
            rt.CreatePrimitive("Finish post", root, PrimitiveType.Box,
                new Vector3(side * (f.Width / 2f + 0.4f), 3.2f, gateZ), new Vector3(0.5f, 6.4f, 0.5f), FinishPost);
        rt.CreatePrimitive("Finish banner", root, PrimitiveType.Box, new Vector3(0, 6.1f, gateZ), new Vector3(f.Width + 1.3f, 1.1f, 0.3f),
            Mat(Color.White, TownTextures.Checker, MathF.Round(f.Width / 2f), 1f, name: "finish-banner"));
        rt.CreatePrimitive("Finish line", root, PrimitiveType.Plane, new Vector3(0, 0.025f, gateZ), new Vector3(f.Width, 1f, 1f),
            Mat(Color.White, TownTextures.Checker, MathF.Round(f.Width / 2f), 0.5f, name: "finish-line"));
    }

    private static void ParkingBay(GameRuntime rt, LevelObjectSet set, TownLayout layout, ParkingBayData p)
    {
        var root = set.Destination;
        var ground = layout.SurfaceHeight(p.X, p.Z);
        root.Transform.SetPositionAndRotation(new Vector3(p.X, ground, p.Z),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Heading * MathUtil.Deg2Rad));

        // First child: the heading reference the parking check compares the vehicle with. It carries the painted arrow.
        var reference = rt.CreateObject("Heading reference", root);
        reference.Transform.LocalPosition = Vector3.Zero;
        set.BayHeadingReference = reference;
        rt.CreatePrimitive("Bay arrow shaft", reference, PrimitiveType.Plane,
            new Vector3(0, 0.035f, -0.6f), new Vector3(0.6f, 1f, p.Length * 0.3f), BayArrow);
        var head = rt.CreatePrimitive("Bay arrow head", reference, PrimitiveType.Plane,
            new Vector3(0, 0.036f, p.Length * 0.15f - 0.6f), new Vector3(1.6f, 1f, 1.6f), BayArrow);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // The trigger is the core of the bay: only a vehicle standing well in it reaches it (see LevelValidator.CheckBay).
        var trigger = rt.CreatePrimitive("Bay trigger", root, PrimitiveType.Plane, new Vector3(0, 0.03f, p.TriggerOffset),
            new Vector3(p.EffectiveTriggerWidth, 1f, p.EffectiveTriggerLength), Mat(new Color(120, 220, 255, 90), unlit: true, name: "bay-target"));
        trigger.Tag = Constants.tagParking;
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = Vector3.One;
        });
        set.BayTrigger = trigger;

        var outline = Mat(new Color(250, 210, 40), unlit: true, name: "bay-outline");
        foreach (var side in new[] { -1f, 1f })
            rt.CreatePrimitive("Bay outline", root, PrimitiveType.Plane,
                new Vector3(side * p.Width / 2f, 0.04f, 0), new Vector3(0.25f, 1f, p.Length + 0.25f), outline);
        foreach (var end in new[] { -1f, 1f })
            rt.CreatePrimitive("Bay outline", root, PrimitiveType.Plane,
                new Vector3(0, 0.04f, end * p.Length / 2f), new Vector3(p.Width, 1f, 0.25f), outline);
        // A floating "P" beacon makes the bay easy to find over parked cars.
        var beacon = rt.CreatePrimitive("Bay beacon", root, PrimitiveType.Box, new Vector3(0, 4.5f, p.Length / 2f - 0.5f),
            new Vector3(1.3f, 1.3f, 0.12f), Mat(new Color(30, 90, 210), unlit: true, name: "bay-beacon"));
        TownBuilder.LetterP(rt, beacon, TokenFace);
        var bayTick = rt.CreateObject(BayTickName, root);
        bayTick.Transform.LocalPosition = new Vector3(0, 6.1f, p.Length / 2f - 0.5f);
        rt.CreatePrimitive("Bay tick board", bayTick, PrimitiveType.Box, Vector3.Zero, new Vector3(1.1f, 1.1f, 0.1f),
            Mat(new Color(30, 90, 210), unlit: true, name: "bay-tick"));
        Tick(rt, bayTick, "Tick", Vector3.Zero, 0.8f, TickWhite);
        bayTick.SetActive(false);
    }
}
