using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;

namespace TransitDrive.Game.LevelPlay.FreeDrive;

/// <summary>
/// Drives the free drive from stop to stop: a way planned along the roads to the next stop
/// (<see cref="RoadRoute"/>, moved from the centre lines into the driving lane), the last metres
/// into the kerb lane and the bay, followed by the level autopilot's <see cref="PathFollower"/>,
/// then standing in the bay until the stop is served. Everything on the game's fixed steps.
/// </summary>
public sealed class FreeDrivePilot : Behaviour
{
    /// <summary>From a centre line to the middle of the lane the ring is driven in.</summary>
    public const float DrivingLane = 3.5f;

    /// <summary>From a centre line to a stop's bay.</summary>
    public const float KerbLane = 5.25f;

    public const float CruiseKmh = 32f, BayKmh = 10f;

    public VehicleController? Controller { get; set; }
    public FreeDriveStops? Stops { get; set; }
    public FreeDriveSession? Session { get; set; }
    public TownLayout Layout { get; set; } = TownLayout.Default;

    private readonly PathFollower _follower = new();
    private RoadRoute? _planner;
    private readonly List<Vector2> _centre = [];
    private readonly List<RoutePoint> _route = [];
    private int _plannedFor = -1;
    private float _legStart;

    public PathFollower Follower => _follower;

    protected override void Start()
    {
        _planner = new RoadRoute(Layout);
        if (Stops is not null) Stops.StopServed += OnServed;
    }

    private void OnServed(int n, int boarded, int dropped)
    {
        Session?.Served(n, boarded, dropped);
        _plannedFor = -1;
        if (Session is { Finished: true, QuitWhenDone: true }) Runtime.Application.Quit();
    }

    protected override void FixedUpdate()
    {
        var c = Controller;
        if (c is null || Stops is null || !c.IsActiveAndEnabled) return;
        if (Session is { Finished: true })
        {
            c.SetInput(0f, 1f, 0f);
            return;
        }
        var now = (float)Runtime.Time.Time;
        if (_plannedFor != Stops.Reached)
        {
            Plan(c, FreeDriveCourse.Stops[Stops.Next]);
            _plannedFor = Stops.Reached;
            _legStart = now;
        }
        if (now - _legStart > FreeDriveSession.SecondsPerStop)
        {
            Session?.Failed(Stops.Reached + 1);
            if (Session is { QuitWhenDone: true }) Runtime.Application.Quit();
            return;
        }
        var t = c.Transform;
        var f = t.Forward;
        var heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        var command = _follower.Step(new Vector2(t.Position.X, t.Position.Z), heading, c.ForwardSpeed, AutopilotDriver.Geometry(c));
        c.SetInput(command.Throttle, command.Brake, command.Steer);
    }

    /// <summary>The way from where the vehicle is to the middle of <paramref name="stop"/>'s bay.</summary>
    internal void Plan(VehicleController c, Pose stop)
    {
        var p = c.Transform.Position;
        var from = new Vector2(p.X, p.Z);
        var fwd = stop.Forward;
        var right = new Vector2(fwd.Y, -fwd.X);
        var bay = FreeDriveCourse.Place(stop);
        var onCentre = bay - right * KerbLane;
        _planner ??= new RoadRoute(Layout);
        _planner.Plan(from, onCentre - fwd * 24f, _centre);
        BuildRoute(from, _centre, _route);
        _route.Add(new RoutePoint(bay - fwd * 9f, BayKmh));
        _route.Add(new RoutePoint(bay + fwd * 1.5f, BayKmh));
        _follower.SetRoute(_route, AutopilotDriver.Geometry(c), stopAtEnd: true);
    }

    /// <summary>
    /// The planned way moved off the centre lines into the right-hand lane, mitred at the corners;
    /// the feet next to the start (the way onto the road it already stands on) left out.
    /// </summary>
    internal static void BuildRoute(Vector2 from, List<Vector2> centre, List<RoutePoint> route)
    {
        route.Clear();
        route.Add(new RoutePoint(from, CruiseKmh));
        var first = 1;
        while (first < centre.Count - 1 && Vector2.Distance(centre[first], from) < 8f) first++;
        for (var i = first; i < centre.Count; i++)
        {
            var inDir = i > first ? Direction(centre[i - 1], centre[i]) : Direction(centre[i], i + 1 < centre.Count ? centre[i + 1] : centre[i]);
            var outDir = i + 1 < centre.Count ? Direction(centre[i], centre[i + 1]) : inDir;
            if (inDir == Vector2.Zero) inDir = outDir;
            if (outDir == Vector2.Zero) outDir = inDir;
            var n1 = new Vector2(inDir.Y, -inDir.X);
            var n2 = new Vector2(outDir.Y, -outDir.X);
            var n = n1 + n2;
            var len = n.Length();
            n = len < 1e-3f ? n1 : n / len;
            var cos = MathF.Max(0.5f, Vector2.Dot(n, n1));
            route.Add(new RoutePoint(centre[i] + n * (DrivingLane / cos), CruiseKmh));
        }
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var l = d.Length();
        return l < 1e-3f ? Vector2.Zero : d / l;
    }
}
