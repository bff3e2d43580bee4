using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// Puts life into the town for one level: cars on the lanes the level leaves free and people on
/// the pavements. They are objects of their own, apart from the town's static scenery. Where they
/// start is drawn from a random stream of their own, seeded by the run's seed, so a seeded run
/// repeats and the game's other draws are left as they were.
/// </summary>
public static class TownTraffic
{
    public const string RootName = "Town life";
    public const int DefaultCars = 24;
    public const int DefaultWalkers = 28;

    /// <summary>Collision bodies shared by the cars nearest the player.</summary>
    public const int CollisionBodies = 3;

    /// <summary>No car starts nearer the player's start than this.</summary>
    public const float StartClearance = 45f;

    private static readonly Color[] CarColors =
    [
        new(200, 40, 40), new(40, 90, 180), new(230, 230, 230), new(40, 40, 44), new(230, 190, 40), new(60, 140, 80),
        new(150, 150, 156), new(120, 30, 40), new(90, 160, 200),
    ];

    private static readonly Color[] Clothes =
    [
        new(200, 60, 60), new(50, 100, 190), new(240, 190, 50), new(70, 150, 90),
        new(150, 80, 160), new(230, 120, 40), new(60, 60, 70), new(230, 230, 230),
    ];

    private static readonly Color[] Skin = [new(240, 205, 175), new(200, 150, 110), new(140, 95, 65), new(250, 220, 190)];

    public static TownLife Build(GameRuntime rt, TownLayout layout, LevelData? level, GameObject? vehicle, GameObject? trailer,
        int cars = DefaultCars, int walkers = DefaultWalkers)
    {
        var seed = rt.Seed ?? 20240611;
        var random = new Random(seed * 31 + (level?.Number ?? 0));
        var root = rt.CreateObject(RootName);
        var graph = LaneGraph.Build(layout, level);
        var start = level is null ? new Vector2(float.MaxValue) : new Vector2(level.Start.X, level.Start.Z);

        var states = new List<TrafficCarState>();
        var placed = new List<Vector2>();
        for (var tries = 0; tries < cars * 40 && states.Count < cars && graph.Lanes.Count > 0; tries++)
        {
            var path = graph.Lanes[random.Next(graph.Lanes.Count)];
            var lane = graph.Paths[path];
            var kind = (TrafficCarKind)random.Next(3);
            var size = TrafficCarModel.Size(kind);
            if (lane.Length < size.Y + 6f) continue;
            var s = size.Y / 2f + 1f + (float)random.NextDouble() * (lane.Length - size.Y - 6f);
            var at = lane.At(s, out _);
            if (Vector2.Distance(at, start) < StartClearance) continue;
            if (placed.Exists(p => Vector2.Distance(p, at) < 10f)) continue;
            placed.Add(at);
            var car = TrafficCarModel.Build(rt, null, TrafficSystem.CarName, kind, CarColors[random.Next(CarColors.Length)]);
            states.Add(new TrafficCarState
            {
                Root = car.Transform, Path = path, Distance = s, Speed = 0f, HalfWidth = size.X / 2f, HalfLength = size.Y / 2f,
            });
        }
        var traffic = root.AddComponent<TrafficSystem>(t =>
        {
            t.PlayerVehicle = vehicle;
            t.PlayerTrailer = trailer;
        });
        var proxies = new Rigidbody[Math.Min(CollisionBodies, states.Count)];
        for (var i = 0; i < proxies.Length; i++)
        {
            var proxy = rt.CreateObject("Traffic car body");
            proxy.Tag = Constants.tagObstacle;
            proxy.Transform.Position = TrafficSystem.Garage(i);
            proxies[i] = proxy.AddComponent<Rigidbody>(b =>
            {
                b.BodyType = RigidbodyType.Kinematic;
                b.Mass = 1300f;
                // The sweep allocates in the physics library, and a car at town speeds cannot tunnel.
                b.ContinuousCollision = false;
            });
            proxy.AddComponent<BoxCollider>(c => c.Size = new Vector3(TrafficCarModel.Footprint.X, 1f, TrafficCarModel.Footprint.Y));
        }
        traffic.Setup(graph, [.. states], proxies, random.Next());

        var keepClear = new List<Vector2>();
        if (level is not null)
            foreach (var g in level.PassengerGroups)
            {
                keepClear.Add(new Vector2(g.Stop.X, g.Stop.Z));
                keepClear.Add(new Vector2(g.DropOff.X, g.DropOff.Z));
            }
        var ways = Pedestrians.FindWalkways(layout, keepClear);
        var people = new List<Walker>();
        for (var i = 0; i < walkers && ways.Count > 0; i++)
        {
            var w = random.Next(ways.Count);
            var length = Vector2.Distance(ways[w].From, ways[w].To);
            var height = 1.55f + (float)random.NextDouble() * 0.3f;
            var figure = PassengerFigure.Build(rt, root, Vector3.Zero, 0f, height,
                PrimitivePieces.Mat(Clothes[random.Next(Clothes.Length)], name: "clothes"),
                PrimitivePieces.Mat(Skin[random.Next(Skin.Length)], name: "skin"), hails: false);
            // At the top of the scene, as moving a child needs its parent's inverse every time.
            figure.Transform.SetParent(null);
            figure.Name = "Pedestrian";
            // Walkers only walk: the waiting passengers' head turning and waving stays with them.
            foreach (var b in figure.GetComponents<Behaviour>()) rt.Destroy(b);
            people.Add(new Walker
            {
                Root = figure.Transform,
                LeftArm = figure.FindChild("Left arm")!.Transform,
                RightArm = figure.FindChild("Right arm")!.Transform,
                Walkway = w,
                Distance = (float)random.NextDouble() * length,
                Speed = 1.1f + (float)random.NextDouble() * 0.5f,
                Sense = random.Next(2) == 0 ? 1f : -1f,
                Phase = (float)random.NextDouble() * MathF.Tau,
            });
        }
        var pedestrians = root.AddComponent<Pedestrians>(p => p.Focus = vehicle?.Transform);
        pedestrians.Setup([.. ways], [.. people]);
        return new TownLife { Root = root, Traffic = traffic, Pedestrians = pedestrians };
    }
}
