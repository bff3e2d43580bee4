using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// Plays one level attempt by itself, as a player would: presses the objective's OK through the
/// UI, then drives the level's waypoint line through the vehicle's own input (throttle, brake,
/// steer), stopping in the passenger stops and drop-offs until the passengers have moved and in
/// the parking bay until the level ends. When an end screen appears it reports the attempt to its
/// <see cref="Session"/>.
/// </summary>
public sealed class AutopilotDriver : Behaviour
{
    public enum Phase { Objective, Driving, Holding, Finished }

    /// <summary>Longest the driver waits at a stop for something to happen before driving on.</summary>
    public const float HoldPatience = 8f;

    /// <summary>A careful driver's reaction time: each control acts this long after the driver saw what called for it.</summary>
    public const float CarefulReactionSeconds = 0.25f;

    /// <summary>A careful driver turns the wheel at most this much a second (full lock one way is 1).</summary>
    public const float CarefulSteerRate = 1.5f;

    /// <summary>The share of the vehicle's top speed a careful driver keeps under.</summary>
    public const float CarefulSpeedShare = 0.8f;

    public AutopilotSession? Session;
    public LevelData? Level;
    public LevelObjectSet? Objects;
    public VehicleController? Controller;
    public PassengersHandler? Passengers;
    public GamePlayScreens? Screens;

    /// <summary>What the screen shows; the guided style drives from this alone, and is given no level data.</summary>
    public ScreenGuide? Screen;

    private readonly PathFollower _follower = new();
    private readonly List<Leg> _legs = [];
    private readonly List<RoutePoint> _scratch = [];
    private int _leg = -1;
    private float _holdTime;
    private int _framesSeen;
    private GameObject? _holdingFor;
    private DriveCommand[] _pending = [];
    private int _pendingNext, _pendingCount;
    private float _appliedSteer;

    /// <summary>The guided driver is as careful as the careful one: only what it drives from differs.</summary>
    public bool Careful => Session?.Style is AutopilotStyle.Careful or AutopilotStyle.Guided;

    public bool Guided => Session?.Style == AutopilotStyle.Guided;

    public Phase State { get; private set; } = Phase.Objective;

    /// <summary>Index of the leg being driven, and how many there are.</summary>
    public int LegIndex => _leg;
    public int LegCount => _legs.Count;

    public PathFollower Follower => _follower;

    private readonly record struct Leg(int From, int To, WaypointMarker Marker, float Wait);

    protected override void Awake() => SplitIntoLegs();

    /// <summary>A leg runs up to each waypoint where the driver has something to do.</summary>
    private void SplitIntoLegs()
    {
        _legs.Clear();
        var w = Level?.Waypoints;
        if (w is null || w.Count < 2) return;
        var from = 0;
        for (var i = 1; i < w.Count; i++)
        {
            var last = i == w.Count - 1;
            if (w[i].Marker == WaypointMarker.None && w[i].Wait <= 0f && !last) continue;
            _legs.Add(new Leg(from, i, w[i].Marker, w[i].Wait));
            from = i;
        }
    }

    protected override void Update()
    {
        QuitWhenShown();
        _framesSeen++;
        if (State != Phase.Objective || _framesSeen < 2) return;
        // The objective screen's OK, clicked as a player (or a script) would.
        var ok = Runtime.UI.FindUiObject(GamePlayScreens.OkButton)?.GetComponent<Button>();
        if (ok is null || !ok.Click()) return;
        if (Guided) Runtime.Log.Info("Autopilot: driving carefully by what the screen shows");
        else if (Careful) Runtime.Log.Info("Autopilot: driving as a careful driver");
        State = Phase.Driving;
        if (!Guided) NextLeg();
    }

    protected override void FixedUpdate()
    {
        var c = Controller;
        if (c is null || !c.IsActiveAndEnabled) return;
        if (State == Phase.Finished || GamePlayManager.instance is { IsEnding: true })
        {
            c.SetInput(0f, 1f, 0f);
            return;
        }
        if (State == Phase.Objective) return;
        if (Guided)
        {
            GuidedStep(c);
            return;
        }

        var geometry = PlanningGeometry(c);
        var t = c.Transform;
        var position = new Vector2(t.Position.X, t.Position.Z);
        var f = t.Forward;
        var heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        var command = _follower.Step(position, heading, c.ForwardSpeed, geometry);

        if (State == Phase.Holding)
        {
            Apply(c, new DriveCommand(0f, 1f, 0f));
            _holdTime += Runtime.Time.FixedDeltaTime;
            if (HoldDone()) NextLeg();
            return;
        }

        Apply(c, command);
        if (_follower.Arrived) Arrive();
    }

    /// <summary>
    /// Hands a decision to the vehicle. A careful driver's hands and feet act a reaction time
    /// after the decision, turn the wheel no faster than a person would, and keep the speed
    /// under its share of the top speed whatever the plan says.
    /// </summary>
    private void Apply(VehicleController c, DriveCommand command)
    {
        if (!Careful)
        {
            c.SetInput(command.Throttle, command.Brake, command.Steer);
            return;
        }
        var dt = Runtime.Time.FixedDeltaTime;
        var slots = Math.Max(1, (int)MathF.Round(CarefulReactionSeconds / dt));
        if (_pending.Length != slots)
        {
            _pending = new DriveCommand[slots];
            _pendingNext = _pendingCount = 0;
        }
        // Until the first decision has come through, the foot stays on the brake.
        var acted = _pendingCount == slots ? _pending[_pendingNext] : new DriveCommand(0f, 1f, 0f);
        _pending[_pendingNext] = command;
        _pendingNext = (_pendingNext + 1) % slots;
        if (_pendingCount < slots) _pendingCount++;

        _appliedSteer = MathUtil.MoveTowards(_appliedSteer, acted.Steer, CarefulSteerRate * dt);
        var throttle = acted.Throttle;
        if (c.ForwardSpeed * 3.6f >= c.MaxSpeedKmh * CarefulSpeedShare - 1f) throttle = MathF.Min(throttle, 0f);
        c.SetInput(throttle, acted.Brake, _appliedSteer);
    }

    /// <summary>The handling the line is planned with: a careful driver plans at most its share of the top speed.</summary>
    private VehicleGeometry PlanningGeometry(VehicleController c)
    {
        var g = Geometry(c);
        // The follower holds points to 95 % of the top speed it is given.
        return Careful ? g with { MaxSpeedKmh = g.MaxSpeedKmh * CarefulSpeedShare / 0.95f - 2f } : g;
    }

    protected override void LateUpdate()
    {
        if (State == Phase.Finished || Session is null) return;
        var ui = GamePlayUIManager.instance;
        if (ui is null) return;
        var complete = ui._LevelCompltScreen is { ActiveInHierarchy: true };
        var failed = ui._LevelFailScreen is { ActiveInHierarchy: true };
        if (!complete && !failed) return;
        State = Phase.Finished;
        var prefs = Runtime.Preferences;
        var k = Constants.currentLevel;
        var limits = GameModeParameters.instance?.playTime;
        var limit = limits is not null && k >= 0 && k < limits.Length ? limits[k] : Level?.TimeLimit ?? 0;
        var result = new AutopilotResult(k + 1, complete ? AutopilotOutcome.Complete : AutopilotOutcome.Failed, limit,
            timeController.timeI, prefs.GetInt(Constants.PrefKeys.Cash, 0), prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0));
        // The result line itself is the program's to print, once; the log only notes the end.
        Runtime.Log.Info($"Autopilot: level {result.Level} ended, {(result.Completed ? "complete" : "failed")}");
        // Whoever hears of the result (the program prints it) may count on the saves holding it:
        // a game killed just after the line must not come back with less.
        prefs.Save();
        Session.Report(result);
    }

    /// <summary>Frames drawn with the end screen up before quitting, so a window (and a final screenshot) shows it.</summary>
    public const int FramesBeforeQuit = 3;

    private int _framesSinceEnd;

    private void QuitWhenShown()
    {
        if (State != Phase.Finished || Session is not { QuitWhenDone: true }) return;
        if (++_framesSinceEnd == FramesBeforeQuit) Runtime.Application.Quit();
    }

    /// <summary>Points every few metres, so a line can be moved round an obstacle without moving the corners.</summary>
    private void Densify(RoutePoint from, RoutePoint to)
    {
        const float step = 2f;
        var d = Vector2.Distance(from.Position, to.Position);
        var n = (int)(d / step);
        for (var j = 1; j < n; j++)
        {
            var t = j / (float)n;
            _scratch.Add(new RoutePoint(Vector2.Lerp(from.Position, to.Position, t), to.SpeedKmh));
        }
    }

    private static float HalfWidth(VehicleController c) =>
        c.GetComponent<Engine.Physics.BoxCollider>() is { } box ? box.Size.X / 2f : 1.25f;

    public static VehicleGeometry Geometry(VehicleController c) =>
        new(c.Wheelbase, c.RearAxleOffset, c.MaxSteerAngle, c.Grip * c.CorneringShare * 9.81f, c.MaxSpeedKmh);

    private void NextLeg()
    {
        _leg++;
        _holdingFor = null;
        if (Level is null || Controller is null || _leg >= _legs.Count)
        {
            // The line is done (a finish was driven through, or the bay is reached): stand still.
            State = Phase.Holding;
            _holdTime = 0f;
            _leg = _legs.Count;
            return;
        }
        var leg = _legs[_leg];
        _scratch.Clear();
        for (var i = leg.From; i <= leg.To; i++)
        {
            var w = Level.Waypoints[i];
            var point = new RoutePoint(w.Point, w.Speed * 3.6f);
            if (i > leg.From) Densify(_scratch[^1], point);
            _scratch.Add(point);
        }
        if (Objects is not null) ObstacleClearance.Nudge(_scratch, Objects.Obstacles, HalfWidth(Controller));
        var stop = NeedsStop(leg);
        _follower.SetRoute(_scratch, PlanningGeometry(Controller), stop);
        State = Phase.Driving;
    }

    /// <summary>
    /// Stops only where something will happen: a stop whose group is waiting, a drop-off whose
    /// group is riding, the bay, or a timed wait. The group drawn at each drop-off is random, so a
    /// stop on the line may have nobody waiting this time.
    /// </summary>
    private bool NeedsStop(Leg leg)
    {
        _holdingFor = null;
        switch (leg.Marker)
        {
            case WaypointMarker.Board:
                _holdingFor = NearestGroup(leg.To, board: true)?.Waiting;
                return _holdingFor is { ActiveSelf: true };
            case WaypointMarker.Alight:
                _holdingFor = NearestGroup(leg.To, board: false)?.DropOff;
                return _holdingFor is { ActiveSelf: true };
            case WaypointMarker.Park:
                return true;
            case WaypointMarker.Finish:
                return false;
            default:
                return leg.Wait > 0f || leg.To == (Level?.Waypoints.Count ?? 0) - 1 && Level?.Parking is not null;
        }
    }

    private PassengerGroupObjects? NearestGroup(int waypoint, bool board)
    {
        if (Objects is null || Level is null) return null;
        var p = Level.Waypoints[waypoint].Point;
        PassengerGroupObjects? best = null;
        var bestD = float.MaxValue;
        foreach (var g in Objects.Groups)
        {
            var trigger = board ? g.StopTrigger : g.DropOffTrigger;
            var tp = trigger.Transform.Position;
            var d = Vector2.DistanceSquared(p, new Vector2(tp.X, tp.Z));
            // Several groups can share a stop: the one that is waiting (or riding) is the one to serve.
            var live = (board ? g.Waiting : g.DropOff).ActiveSelf;
            if (live) d *= 0.25f;
            if (d < bestD)
            {
                bestD = d;
                best = g;
            }
        }
        return best;
    }

    private void Arrive()
    {
        var leg = _leg >= 0 && _leg < _legs.Count ? _legs[_leg] : default;
        var stopped = leg.Marker is WaypointMarker.Board or WaypointMarker.Alight or WaypointMarker.Park || leg.Wait > 0f;
        if (_follower.Count >= 2 && (stopped && _holdingFor is { ActiveSelf: true }
            || leg.Marker == WaypointMarker.Park || leg.Wait > 0f && leg.Marker == WaypointMarker.None))
        {
            State = Phase.Holding;
            _holdTime = 0f;
            return;
        }
        NextLeg();
    }

    private bool HoldDone()
    {
        if (_leg >= _legs.Count) return false;
        var leg = _legs[_leg];
        // A careful driver lets the vehicle come fully to rest before anything else.
        var speedSettled = MathF.Abs(Controller?.ForwardSpeed ?? 0f) < (Careful ? 0.05f : 0.2f);
        switch (leg.Marker)
        {
            case WaypointMarker.Board:
            case WaypointMarker.Alight:
                // Boarding hides the waiting group; a drop-off hides its area.
                if (_holdingFor is not { ActiveSelf: true } && speedSettled) return true;
                return _holdTime > MathF.Max(leg.Wait, 2f) + HoldPatience;
            case WaypointMarker.Park:
                return false;
            default:
                return _holdTime >= leg.Wait && speedSettled;
        }
    }

    // ---- guided: from the screen alone ---------------------------------------------------------

    private int _seenRevision = -1;
    private SightedTarget _targetKind;
    private Vector2 _targetEnd, _targetPlace, _targetFacing;
    private bool _targetKnown;
    private List<GameObject> _standing = [];
    private bool _edging;

    /// <summary>
    /// One step of the guided driver: follows the map's route as drawn, re-read whenever the map
    /// plans it again; stops at the middle of a painted stop or parking bay at its end and waits
    /// there until the route leads somewhere else; drives on through a finish gate.
    /// </summary>
    private void GuidedStep(VehicleController c)
    {
        var screen = Screen;
        if (screen is null)
        {
            Apply(c, new DriveCommand(0f, 1f, 0f));
            return;
        }
        if (screen.RouteRevision != _seenRevision)
        {
            _seenRevision = screen.RouteRevision;
            ReadRoute(c, screen);
        }
        if (!_targetKnown || _follower.Count < 2)
        {
            Apply(c, new DriveCommand(0f, 1f, 0f));
            return;
        }
        var t = c.Transform;
        var position = new Vector2(t.Position.X, t.Position.Z);
        var f = t.Forward;
        var heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        var command = _follower.Step(position, heading, c.ForwardSpeed, PlanningGeometry(c));
        if (State != Phase.Holding && _follower.Arrived && _targetKind is SightedTarget.Stop or SightedTarget.Bay)
        {
            State = Phase.Holding;
            _holdTime = 0f;
        }
        if (State == Phase.Holding)
        {
            // Standing at the stop or in the bay: what happens next shows as a new route.
            _holdTime += Runtime.Time.FixedDeltaTime;
            Apply(c, Settle(c, position, new Vector2(f.X, f.Z)));
            return;
        }
        Apply(c, command);
    }

    /// <summary>Seconds at rest before the driver looks whether the stop's sign or the bay's ring shows it is in the right place.</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>
    /// Holding at a stop or in a bay: standing on the brake while the sign shows green (or the
    /// parking ring fills); if neither shows once the vehicle has come to rest, edging forwards or
    /// back along its length to the marking's middle.
    /// </summary>
    private DriveCommand Settle(VehicleController c, Vector2 position, Vector2 forward)
    {
        var brake = new DriveCommand(0f, 1f, 0f);
        if (_holdTime < SettleSeconds && !_edging) return brake;
        var placed = _targetKind == SightedTarget.Stop ? ScreenGuide.StopSignGreen(Runtime, _targetPlace) : Screen?.Feedback?.RingShown == true;
        var along = Vector2.Dot(_targetPlace - position, forward);
        if (placed || MathF.Abs(along) < 0.08f || MathF.Abs(along) > ScreenGuide.MarkingReach)
        {
            if (_edging) _holdTime = 0f;
            _edging = false;
            return brake;
        }
        if (!_edging && MathF.Abs(c.ForwardSpeed) > 0.05f) return brake;
        _edging = true;
        // Walking pace, never more, the foot off as soon as the middle is reached.
        if (MathF.Abs(c.ForwardSpeed) > 0.8f) return new DriveCommand(0f, 0.4f, 0f);
        return new DriveCommand(along > 0f ? 0.3f : -0.35f, 0f, 0f);
    }

    /// <summary>Takes the map's route as the line to drive; a route that ends somewhere new is a new target, looked at afresh.</summary>
    private void ReadRoute(VehicleController c, ScreenGuide screen)
    {
        var route = screen.Route;
        if (route.Count < 2)
        {
            _targetKnown = false;
            return;
        }
        var end = route[^1];
        if (!_targetKnown || Vector2.Distance(end, _targetEnd) > 3f)
        {
            (_targetKind, _targetPlace, _targetFacing) = screen.Look(Runtime, end);
            _targetEnd = end;
            _targetKnown = true;
            _standing = ScreenGuide.StandingObstacles(Runtime, route, 12f);
            State = Phase.Driving;
            _edging = false;
        }
        if (State == Phase.Holding) return;
        _scratch.Clear();
        // The map's route starts at the vehicle; a short hop from there onto the line is no corner to slow for.
        var first = route.Count > 2 && Vector2.Distance(route[0], route[1]) < 3.5f ? 1 : 0;
        for (var i = first; i < route.Count; i++)
        {
            var point = new RoutePoint(route[i], 0f);
            if (i > first) Densify(_scratch[^1], point);
            _scratch.Add(point);
        }
        if (_targetKind is SightedTarget.Stop or SightedTarget.Bay)
        {
            if (!LinedUp()) ApproachAlong();
            EndAt(_targetPlace);
        }
        if (_standing.Count > 0) ObstacleClearance.Nudge(_scratch, _standing, HalfWidth(c));
        _follower.SetRoute(_scratch, PlanningGeometry(c), stopAtEnd: _targetKind != SightedTarget.Finish);
    }

    /// <summary>How far before a bay the driver wants to be straight in line with it.</summary>
    public const float ApproachLength = 20f;

    /// <summary>Whether the line's last metres before the marking already run along it.</summary>
    private bool LinedUp()
    {
        if (_targetFacing == Vector2.Zero) return true;
        var side = new Vector2(_targetFacing.Y, -_targetFacing.X);
        foreach (var p in _scratch)
        {
            var d = p.Position - _targetPlace;
            var behind = -Vector2.Dot(d, _targetFacing);
            if (behind < 0f || behind > ApproachLength) continue;
            if (MathF.Abs(Vector2.Dot(d, side)) > 2.5f) return false;
        }
        return true;
    }

    /// <summary>Leaves the line short of the marking and comes in straight along it, as a driver lines up with a bay.</summary>
    private void ApproachAlong()
    {
        // Never back past the vehicle: the approach starts no further back than where it stands.
        var behind = -Vector2.Dot(_scratch[0].Position - _targetPlace, _targetFacing);
        var length = MathF.Min(ApproachLength, behind - 4f);
        var reach = MathF.Max(length * 1.6f, 8f);
        while (_scratch.Count > 1 && Vector2.Distance(_scratch[^1].Position, _targetPlace) < reach) _scratch.RemoveAt(_scratch.Count - 1);
        // Close by, straight at the middle.
        if (length < 4f) return;
        for (var s = length; s > 0.5f; s -= length / 4f)
        {
            var point = new RoutePoint(_targetPlace - _targetFacing * s, 0f);
            Densify(_scratch[^1], point);
            _scratch.Add(point);
        }
    }

    /// <summary>Ends the line at the marking's middle: on past the route's end along its last stretch, or cut short before it.</summary>
    private void EndAt(Vector2 place)
    {
        if (_scratch.Count < 2)
        {
            _scratch.Add(new RoutePoint(place, 0f));
            return;
        }
        var end = _scratch[^1].Position;
        var dir = end - _scratch[^2].Position;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector2.Normalize(dir);
        var along = Vector2.Dot(place - end, dir);
        if (along >= 0f)
        {
            _scratch.Add(new RoutePoint(place, 0f));
            return;
        }
        while (_scratch.Count > 2 && Vector2.Dot(place - _scratch[^2].Position, dir) <= 0.5f) _scratch.RemoveAt(_scratch.Count - 1);
        _scratch[^1] = new RoutePoint(place, 0f);
    }
}
