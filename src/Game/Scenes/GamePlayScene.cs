using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Game.World;
using TransitDrive.Game.World.Traffic;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The gameplay scene: the town, the chosen level's objects from its data, its vehicle, the
/// follow camera, the driving display and the gameplay screens, wired as the level manager
/// expects. <see cref="Constants.gameMode"/> 0 and <see cref="Constants.currentLevel"/> choose the level.
/// </summary>
public static class GamePlayScene
{
    public const string Name = GamePlayUIManager.GamePlayScene;
    public const string VehicleName = "Vehicle";
    public const string ArrowName = "Guidance arrow";

    public static void Register(GameRuntime runtime, AutopilotSession? autopilot = null) =>
        runtime.Scenes.Register(Name, rt => Build(rt, autopilot));

    public static GamePlayLevel Build(GameRuntime rt, AutopilotSession? autopilot = null, IReadOnlyList<LevelData>? levels = null)
    {
        levels ??= LevelCatalog.Load(rt);
        // Before anything draws from the random stream, so a replay's level draws the same.
        var seed = ReplayHooks.LevelBuilding(rt);
        var k = Constants.currentLevel;
        if (k < 0 || k >= levels.Count)
        {
            rt.Log.Error($"GamePlay: there is no level index {k}; playing level index 0");
            k = Constants.currentLevel = 0;
        }
        var data = levels[k];

        var town = TownBuilder.Build(rt);

        // The manager first: the screens' start, which freezes the level behind the objective, then runs last.
        var manager = rt.CreateObject("GamePlayManager").AddComponent<GamePlayManager>();

        var hud = VehicleHud.Create(rt);
        var screens = GamePlayScreens.Build(rt);
        screens.AttachVehicleHud(hud);

        var objects = LevelObjects.Build(rt, data, town.Layout, activate: false);
        var rig = CreateVehicle(rt, data);
        var vehicle = rig.Vehicle;
        var controller = vehicle.GetComponent<VehicleController>()!;
        controller.HornPressed += () =>
        {
            if (SoundController.instance is { IsAlive: true } sound) sound.hornSound();
        };

        // Waiting passengers turn their heads to the vehicle and wave it down as it comes near.
        foreach (var gaze in rt.FindObjectsOfType<PassengerGaze>(includeInactive: true)) gaze.Watch = vehicle.Transform;

        var life = data.Traffic ? TownTraffic.Build(rt, town.Layout, data, vehicle, rig.Trailer) : null;

        var arrow = CreateArrow(rt, vehicle, data.Vehicle.Kind);
        var triggers = vehicle.AddComponent<VehicleTriggerHandler>(h =>
        {
            h.arrow = arrow;
            h.type = data.Vehicle.Kind == VehicleKind.TrailerTruck ? VehicleTriggerHandler.Type.trailer : VehicleTriggerHandler.Type.truck;
            // One entry, so the random pick (whose upper bound is exclusive) shows the level's own load.
            var load = vehicle.GetComponent<TruckLoad>()?.ShownLoad;
            h.carryObjects = load is null ? [] : [load];
        });
        var passengers = vehicle.AddComponent<PassengersHandler>(p =>
        {
            p.Arrow = arrow;
            p.Finish = objects.Destination;
            FillPassengers(rt, p, vehicle, objects, data);
        });
        var recovery = vehicle.AddComponent<VehicleRecovery>(r =>
        {
            r.Controller = controller;
            r.Hud = hud;
        });
        vehicle.SetActive(false);

        var feedback = DrivingFeedback.Create(rt, hud.GameObject);
        feedback.Triggers = triggers;
        feedback.Passengers = passengers;
        // The passenger arrays repeat the last group once (see FillPassengers), and so do the sizes.
        feedback.GroupSizes = [.. data.PassengerGroups.Select(g => g.Passengers), .. data.PassengerGroups.TakeLast(1).Select(g => g.Passengers)];
        var minimap = Minimap.Create(rt, hud.GameObject, town.Layout);
        minimap.Vehicle = vehicle.Transform;
        minimap.Arrow = arrow.GetComponent<ArrowPointing>();
        minimap.Guide = new GuideRoute(data.Waypoints.Select(w => w.Point).ToArray(), GuidedPlaces(data), town.Layout);
        // The reset puts the vehicle back where the way on the map joins the route.
        recovery.Place = minimap.Rejoin;

        var camera = VehicleFactory.CreateFollowCamera(rt, active: false);
        if (camera.GetComponent<Camera>() is { } cam) cam.BackgroundColor = town.SkyColor;
        RearView.Create(rt, hud.GameObject, town.SkyColor);
        ReversingGuide.Create(rt);
        ProximityBeeper.Create(rt);
        manager._VehicleCamera = camera.GameObject;
        IntroCamera.Create(rt, data.Start, town.SkyColor, camera.GameObject);

        var modeObject = rt.CreateObject("Mode 0", active: false);
        var mode = modeObject.AddComponent<GameModeParameters>(p => FillMode(p, levels, k, objects, vehicle));
        manager.modes = [modeObject];

        if (data.PassengerGroups.Count > 0) ShowFirstPassengersOnStart(screens, passengers);

        AutopilotDriver? pilot = null;
        if (autopilot is { Enabled: true })
            pilot = rt.CreateObject("Autopilot").AddComponent<AutopilotDriver>(a =>
            {
                a.Session = autopilot;
                a.Controller = controller;
                a.Screens = screens;
                if (autopilot.Style == AutopilotStyle.Guided)
                {
                    // Only what a player sees: no level data, no objects by list.
                    a.Screen = new ScreenGuide { Map = minimap, Feedback = feedback };
                    return;
                }
                a.Level = autopilot.View?.Invoke(data) ?? data;
                a.Objects = objects;
                a.Passengers = passengers;
            });

        var ghost = LevelGhost.Build(rt, data, manager, vehicle, rig.Trailer);

        var level = new GamePlayLevel
        {
            Data = data, Town = town, Objects = objects, Manager = manager, Mode = mode, Screens = screens, Hud = hud,
            Camera = camera, Vehicle = vehicle, Controller = controller, Triggers = triggers, Passengers = passengers,
            Trailer = rig.Trailer, Autopilot = pilot, Recovery = recovery, Feedback = feedback, Minimap = minimap, Life = life, Ghost = ghost,
        };
        ReplayHooks.LevelBuilt(rt, level, seed);
        return level;
    }

    /// <summary>
    /// Every level's time limit and objective, so the arrays cover the whole mode; the objects
    /// exist for the level being played only (a scene holds one level, and each level loads the scene afresh).
    /// </summary>
    private static void FillMode(GameModeParameters p, IReadOnlyList<LevelData> levels, int k, LevelObjectSet objects, GameObject vehicle)
    {
        var n = Math.Max(Constants.TOTAL_LEVELS, levels.Count);
        p.playTime = new int[n];
        p.objectiveString = new string[n];
        p.ObjectiveHint = new string[n];
        var controls = Controls.ControlBindings.For(vehicle.Runtime);
        for (var i = 0; i < n; i++)
        {
            p.playTime[i] = i < levels.Count ? levels[i].TimeLimit : 0;
            p.objectiveString[i] = i < levels.Count ? levels[i].Objective : "";
            p.ObjectiveHint[i] = i < levels.Count
                ? GamePlayScreens.HowTo(levels[i].PassengerGroups.Count > 0, levels[i].Parking is not null, controls)
                : "";
        }
        p._carPos = new Transform[n];
        p.paths = new GameObject[n];
        p.destinations = new GameObject[n];
        p.vehicles = new GameObject[n];
        p._carPos[k] = objects.StartPose;
        p.paths[k] = objects.Path;
        p.destinations[k] = objects.Destination;
        p.vehicles[k] = vehicle;
    }

    /// <summary>Where the arrow leads in turn: each group's stop and drop-off, then the finish or the bay.</summary>
    private static Vector2[] GuidedPlaces(LevelData data)
    {
        var places = new List<Vector2>();
        foreach (var g in data.PassengerGroups)
        {
            places.Add(new Vector2(g.Stop.X, g.Stop.Z));
            places.Add(new Vector2(g.DropOff.X, g.DropOff.Z));
        }
        if (data.Finish is { } f) places.Add(new Vector2(f.X, f.Z));
        else if (data.Parking is { } p) places.Add(new Vector2(p.X, p.Z));
        return [.. places];
    }

    private readonly record struct Rig(GameObject Vehicle, GameObject? Trailer);

    private static Rig CreateVehicle(GameRuntime rt, LevelData data)
    {
        // The bare finish stays on when the vehicle number names no livery.
        var paint = VehicleSkins.Material(VehicleSkins.Factory, "paint");
        Rig rig;
        switch (data.Vehicle.Kind)
        {
            case VehicleKind.Bus:
                rig = new Rig(VehicleFactory.CreateBus(rt, VehicleName, paint), null);
                break;
            case VehicleKind.Truck:
                rig = new Rig(VehicleFactory.CreateTruck(rt, VehicleName, paint, data.Vehicle.LoadVariant), null);
                break;
            default:
                var pair = VehicleFactory.CreateTrailerTruck(rt, VehicleName, paint, data.Vehicle.LoadVariant);
                rig = new Rig(pair.Truck, pair.Trailer);
                break;
        }
        rig.Vehicle.AddComponent<MaterialHandler>(h =>
        {
            h.images = VehicleSkins.All();
            h.mat = paint;
        });
        return rig;
    }

    /// <summary>How far the arrow's model dips its nose below the way it points, so a camera behind it sees its top.</summary>
    public const float ArrowModelPitch = 15f;

    /// <summary>
    /// The guidance arrow over the middle of the roof (the bus's, the truck's load), low enough that
    /// from the chase camera it stands against the roof and never over the road ahead, where it
    /// would hide what comes. The object itself points at the target; its model is a solid arrow (a
    /// shaft and a stepped head with a pale top and a dark rim) tilted nose-down, so it reads as an
    /// arrow from the chase camera above it as well as from straight above.
    /// </summary>
    public static GameObject CreateArrow(GameRuntime rt, GameObject vehicle, VehicleKind kind)
    {
        var arrow = rt.CreateObject(ArrowName, vehicle);
        var (height, ahead) = kind switch
        {
            VehicleKind.Bus => (3.85f, -1.5f),
            _ => (3.8f, -1f),
        };
        arrow.Transform.LocalPosition = new Vector3(0f, height, ahead);
        arrow.AddComponent<ArrowPointing>();
        var model = rt.CreateObject("Arrow model", arrow);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ArrowModelPitch * MathUtil.Deg2Rad);
        // Small enough to stay over the roof whichever way it points.
        model.Transform.LocalScale = new Vector3(0.72f);
        var palette = GamePalette.For(rt);
        var body = new Material(palette.ArrowBody, "arrow");
        var top = new Material(palette.ArrowTop, "arrow top") { Unlit = true };
        var rim = new Material(palette.ArrowRim, "arrow rim");
        arrow.AddComponent<ArrowPalette>(a => (a.Body, a.Top, a.Rim) = (body, top, rim));
        const float thick = 0.34f;
        Piece(rt, model, "Arrow shaft", new Vector3(0f, 0f, -0.75f), new Vector3(0.62f, thick, 1.5f), 0f, body);
        Piece(rt, model, "Arrow top", new Vector3(0f, thick / 2f + 0.01f, -0.75f), new Vector3(0.42f, 0.02f, 1.4f), 0f, top);
        Piece(rt, model, "Arrow rim", new Vector3(0f, -thick / 2f - 0.04f, -0.75f), new Vector3(0.8f, 0.08f, 1.66f), 0f, rim);
        // The head in slices, widest at its base, so it is a solid triangle however it is seen.
        const int slices = 7;
        const float headLength = 1.5f, headWidth = 1.9f;
        for (var i = 0; i < slices; i++)
        {
            var t = (i + 0.5f) / slices;
            var z = t * headLength;
            var w = headWidth * (1f - t) + 0.12f;
            var len = headLength / slices + 0.01f;
            Piece(rt, model, "Arrow head", new Vector3(0f, 0f, z), new Vector3(w, thick, len), 0f, body);
            Piece(rt, model, "Arrow top", new Vector3(0f, thick / 2f + 0.01f, z), new Vector3(MathF.Max(0.06f, w - 0.22f), 0.02f, len), 0f, top);
            Piece(rt, model, "Arrow rim", new Vector3(0f, -thick / 2f - 0.04f, z), new Vector3(w + 0.18f, 0.08f, len), 0f, rim);
        }
        return arrow;
    }

    private static void Piece(GameRuntime rt, GameObject parent, string name, Vector3 position, Vector3 size, float yaw, Material material)
    {
        var go = rt.CreatePrimitive(name, parent, PrimitiveType.Box, position, size, material);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// The passenger arrays, one entry per group of the level, plus a repeat of the last group:
    /// the group draw's upper bound is exclusive, so the repeat is never drawn and every real
    /// group can be.
    /// </summary>
    private static void FillPassengers(GameRuntime rt, PassengersHandler p, GameObject vehicle, LevelObjectSet objects, LevelData data)
    {
        var groups = objects.Groups;
        if (groups.Count == 0) return;
        var n = groups.Count + 1;
        p.standingPassengers = new GameObject[n];
        p.sittingPassengers = new GameObject[n];
        p.passengersDestination = new GameObject[n];
        p.passengerAtDestination = new GameObject[n];
        for (var g = 0; g < n; g++)
        {
            var group = groups[Math.Min(g, groups.Count - 1)];
            p.standingPassengers[g] = group.Waiting;
            p.passengersDestination[g] = group.DropOff;
            p.passengerAtDestination[g] = group.Arrived;
            p.sittingPassengers[g] = g < groups.Count
                ? SeatedFigures(rt, vehicle, data.Vehicle.Kind, g, group.Passengers) : p.sittingPassengers[g - 1];
        }
    }

    private static readonly Color[] Shirts = [new(200, 60, 60), new(50, 100, 190),
        new(240, 190, 50), new(70, 150, 90), new(150, 80, 160), new(230, 120, 40)];

    /// <summary>Heads and shoulders in the windows, two by two from the front.</summary>
    private static GameObject SeatedFigures(GameRuntime rt, GameObject vehicle, VehicleKind kind, int group, int count)
    {
        var seated = rt.CreateObject($"Seated passengers {group}", vehicle, active: false);
        var bus = kind == VehicleKind.Bus;
        var rows = bus ? 7 : 1;
        var skin = new Material(new Color(232, 196, 165), "skin");
        for (var i = 0; i < Math.Min(count, bus ? rows * 2 : 2); i++)
        {
            var side = i % 2 == 0 ? 0.6f : -0.6f;
            var z = bus ? 4.2f - (i / 2) * 1.45f : 3.0f;
            var y = bus ? 1.95f : 1.9f;
            var shirt = new Material(Shirts[(i + group * 3) % Shirts.Length], "shirt");
            rt.CreatePrimitive("Seated passenger", seated, PrimitiveType.Box, new Vector3(side, y, z), new Vector3(0.5f, 0.55f, 0.32f), shirt);
            rt.CreatePrimitive("Seated passenger head", seated, PrimitiveType.Sphere,
                new Vector3(side, y + 0.48f, z), new Vector3(0.26f, 0.3f, 0.26f), skin);
        }
        return seated;
    }

    /// <summary>The first waiting group appears once OK has started the level and the vehicle is out.</summary>
    private static void ShowFirstPassengersOnStart(GamePlayScreens screens, PassengersHandler passengers)
    {
        var ok = screens.Canvas.Transform.FindDescendant(GamePlayScreens.OkButton)?.GameObject.GetComponent<Button>();
        ok?.OnClick.AddListener(() =>
        {
            if (passengers.IsAlive && passengers.GameObject.ActiveInHierarchy) passengers.StandingPassengerEnabling();
        });
    }
}
