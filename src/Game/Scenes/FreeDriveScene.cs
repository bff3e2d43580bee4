using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.FreeDrive;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Game.World;
using TransitDrive.Game.World.Traffic;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// Free driving: the whole town with its cars and people, the vehicle the menu's chooser picked
/// (<see cref="Constants.FreeDriveVehicle"/>) in the shop's livery, no clock, the ring of stops
/// (<see cref="FreeDriveCourse"/>) and the practice yard. The level's builders and trigger
/// handling make and count the stops; <see cref="FreeDriveStops"/> serves them in turn.
/// </summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";

    public static void Register(GameRuntime runtime, FreeDriveSession? session = null) =>
        runtime.Scenes.Register(Name, rt => Build(rt, session));

    public static FreeDrive Build(GameRuntime rt, FreeDriveSession? session = null)
    {
        Constants.obstacleHitCount = 0;
        rt.Time.TimeScale = 1f;
        var kind = Constants.FreeDriveVehicle;
        var data = FreeDriveCourse.Level(kind);
        var town = TownBuilder.Build(rt);
        var hud = VehicleHud.Create(rt);
        var objects = LevelObjects.Build(rt, data, town.Layout);
        var rig = GamePlayScene.CreateVehicle(rt, data);
        var vehicle = rig.Vehicle;
        // As a level's start places it: a placement, after which a hitch straightens its trailer.
        vehicle.Transform.SetPositionAndRotation(objects.StartPose.Position, objects.StartPose.Rotation);
        var controller = vehicle.GetComponent<VehicleController>()!;
        controller.HornPressed += () =>
        {
            if (SoundController.instance is { IsAlive: true } sound) sound.hornSound();
        };
        foreach (var gaze in rt.FindObjectsOfType<PassengerGaze>(includeInactive: true)) gaze.Watch = vehicle.Transform;

        var life = TownTraffic.Build(rt, town.Layout, data, vehicle, rig.Trailer);
        var arrow = GamePlayScene.CreateArrow(rt, vehicle, kind);
        var triggers = vehicle.AddComponent<VehicleTriggerHandler>(h =>
        {
            h.arrow = arrow;
            h.type = kind == VehicleKind.TrailerTruck ? VehicleTriggerHandler.Type.trailer : VehicleTriggerHandler.Type.truck;
            var load = vehicle.GetComponent<TruckLoad>()?.ShownLoad;
            h.carryObjects = load is null ? [] : [load];
        });
        var seated = new GameObject[objects.Groups.Count];
        for (var g = 0; g < seated.Length; g++) seated[g] = GamePlayScene.SeatedFigures(rt, vehicle, kind, g, objects.Groups[g].Passengers);
        var stops = vehicle.AddComponent<FreeDriveStops>(s =>
        {
            s.Groups = objects.Groups;
            s.Seated = seated;
            s.Triggers = triggers;
            s.Arrow = arrow.GetComponent<ArrowPointing>();
        });
        var recovery = vehicle.AddComponent<VehicleRecovery>(r =>
        {
            r.Controller = controller;
            r.Hud = hud;
        });

        var minimap = Minimap.Create(rt, hud.GameObject, town.Layout);
        minimap.Vehicle = vehicle.Transform;
        minimap.Arrow = arrow.GetComponent<ArrowPointing>();
        // Without a level's line, the reset puts the vehicle back on the nearest road, facing along it.
        recovery.Place = at => NearestLane(town.Layout, at);

        var camera = VehicleFactory.CreateFollowCamera(rt);
        if (camera.GetComponent<Engine.Rendering.Camera>() is { } cam) cam.BackgroundColor = town.SkyColor;
        RearView.Create(rt, hud.GameObject, town.SkyColor);
        ReversingGuide.Create(rt);
        ProximityBeeper.Create(rt);

        var screens = FreeDriveScreens.Build(rt, hud);
        screens.Stops = stops;
        screens.Triggers = triggers;
        screens.ToYard = () =>
        {
            var y = FreeDriveCourse.YardStart;
            vehicle.Transform.SetPositionAndRotation(new Vector3(y.X, town.Layout.SurfaceHeight(y.X, y.Z), y.Z), y.Rotation);
        };

        FreeDrivePilot? pilot = null;
        if (session is not null)
            pilot = rt.CreateObject("Free drive autopilot").AddComponent<FreeDrivePilot>(p =>
            {
                p.Controller = controller;
                p.Stops = stops;
                p.Session = session;
                p.Layout = town.Layout;
            });

        return new FreeDrive
        {
            Data = data, Town = town, Objects = objects, Hud = hud, Camera = camera, Vehicle = vehicle, Trailer = rig.Trailer,
            Controller = controller, Triggers = triggers, Stops = stops, Minimap = minimap, Life = life, Screens = screens, Pilot = pilot,
        };
    }

    /// <summary>The driving lane of the road nearest <paramref name="at"/>, and the way along it there.</summary>
    private static (Vector2 Point, Vector2 Direction)? NearestLane(TownLayout layout, Vector2 at)
    {
        var bestX = layout.StreetX.MinBy(x => MathF.Abs(x - at.X));
        var bestZ = layout.AvenueZ.MinBy(z => MathF.Abs(z - at.Y));
        var x = Math.Clamp(at.X, layout.MinX, layout.MaxX);
        var z = Math.Clamp(at.Y, layout.MinZ, layout.MaxZ);
        if (MathF.Abs(bestX - at.X) < MathF.Abs(bestZ - at.Y))
        {
            // On a street, north-going on its east half.
            var north = at.X >= bestX;
            return (new Vector2(bestX + (north ? FreeDrivePilot.DrivingLane : -FreeDrivePilot.DrivingLane), z), new Vector2(0f, north ? 1f : -1f));
        }
        var west = at.Y >= bestZ;
        return (new Vector2(x, bestZ + (west ? FreeDrivePilot.DrivingLane : -FreeDrivePilot.DrivingLane)), new Vector2(west ? -1f : 1f, 0f));
    }
}
