using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// What a stop looks like: the doors open while the vehicle stands in the bay and for a moment
/// after the passengers have moved, and shut at once when it moves off; the waiting passengers walk
/// to the nearest door and in through it as the boarding fills, and at a drop-off step out of it
/// and walk to their places. It only shows: the boarding's time and rules stay with the trigger
/// handling, and the groups it walks are switched on and off there as before.
/// </summary>
public sealed class StopAnimation : Behaviour
{
    /// <summary>Doors stay open this long after a boarding or drop-off while the vehicle still stands.</summary>
    public const float HoldOpenSeconds = 1.6f;

    /// <summary>Standing below this speed (km/h) the doors may open; moving above it they shut at once.</summary>
    public const float StandingKmh = 1f;

    /// <summary>How long figures take to walk back to their places when the vehicle leaves before they are on.</summary>
    public const float WalkBackSeconds = 1.2f;

    /// <summary>Each figure's walk out at a drop-off, and the gap between one figure and the next.</summary>
    public const float WalkOutSeconds = 1.2f, WalkOutStagger = 0.25f;

    /// <summary>Metres outside the doorway where a figure steps up, and inside where it disappears.</summary>
    public const float Kerb = 0.9f, Inside = 0.5f;

    public VehicleTriggerHandler? Triggers { get; set; }
    public PassengersHandler? Passengers { get; set; }
    public VehicleController? Controller { get; set; }
    public VehicleDoors? Doors { get; set; }

    private sealed class Figure
    {
        public required Transform Body;
        public required Vector3 Home;
        public required Quaternion HomeRotation;
    }

    private readonly Dictionary<GameObject, Figure[]> _groups = [];
    private GameObject? _boarding;
    private float _boardShown;
    private Vector3 _boardDoor, _boardKerb, _boardIn;
    private GameObject? _leaving;
    private float _leftAt = -1f;
    private Vector3 _leaveDoor, _leaveKerb, _leaveIn;
    private float _lastMoved = -100f;
    private bool _subscribed;

    /// <summary>How far the boarding walk has come, 0..1 (0 when nobody walks to the vehicle).</summary>
    public float BoardingWalk => _boardShown;

    protected override void Start()
    {
        if (Passengers is null || _subscribed) return;
        foreach (var g in Passengers.standingPassengers) Register(g);
        foreach (var g in Passengers.passengerAtDestination) Register(g);
        Passengers.Boarded += OnBoarded;
        Passengers.DroppedOff += OnDroppedOff;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || Passengers is null) return;
        Passengers.Boarded -= OnBoarded;
        Passengers.DroppedOff -= OnDroppedOff;
    }

    private void Register(GameObject? group)
    {
        if (group is null || _groups.ContainsKey(group)) return;
        var list = new List<Figure>();
        for (var c = 0; c < group.Transform.ChildCount; c++)
        {
            var t = group.Transform.GetChild(c);
            if (t.GameObject.GetComponent<Content.CharacterPose>() is null) continue;
            list.Add(new Figure { Body = t, Home = t.Position, HomeRotation = t.Rotation });
        }
        _groups[group] = [.. list];
    }

    private void OnBoarded(int group)
    {
        _lastMoved = (float)Runtime.Time.Time;
        // The group is switched off now; back at their places for the next time it waits.
        if (_boarding is not null) Restore(_boarding);
        _boarding = null;
        _boardShown = 0f;
    }

    private void OnDroppedOff(int group)
    {
        _lastMoved = (float)Runtime.Time.Time;
        if (Passengers is null || group < 0 || group >= Passengers.passengerAtDestination.Length) return;
        if (_leaving is not null) Restore(_leaving);
        _leaving = Passengers.passengerAtDestination[group];
        if (_leaving is null || !_groups.TryGetValue(_leaving, out var figures) || figures.Length == 0) return;
        _leftAt = (float)Runtime.Time.Time;
        (_leaveDoor, _leaveKerb, _leaveIn) = DoorPath(Centre(figures));
        Walk(figures, 0f, _leaveDoor, _leaveKerb, _leaveIn, outward: true);
    }

    protected override void LateUpdate()
    {
        var now = (float)Runtime.Time.Time;
        UpdateDoors(now);
        UpdateBoarding();
        UpdateLeaving(now);
    }

    private void UpdateDoors(float now)
    {
        if (Doors is null || Controller is null) return;
        var moving = Controller.SpeedKmh > StandingKmh || Controller.AppliedInput.Throttle > 0.05f;
        if (moving)
        {
            // Never driven with a door open.
            if (Doors.AnyOpen) Doors.Shut();
            else Doors.Want(false);
            return;
        }
        var inBay = Triggers is { IsAlive: true, StoppingInBay: true };
        Doors.Want(inBay || now - _lastMoved < HoldOpenSeconds);
    }

    private void UpdateBoarding()
    {
        var waiting = CurrentWaiting();
        if (waiting != _boarding)
        {
            if (_boarding is not null) Restore(_boarding);
            _boarding = waiting;
            _boardShown = 0f;
        }
        if (_boarding is null || !_groups.TryGetValue(_boarding, out var figures) || figures.Length == 0) return;
        var here = Triggers is { IsAlive: true, StoppingInBay: true } t && t.StopBay?.Transform.Parent?.GameObject == _boarding;
        var target = here ? Triggers!.StopProgress : 0f;
        var back = _boardShown - Runtime.Time.DeltaTime / WalkBackSeconds;
        var shown = MathF.Max(target, back);
        if (shown <= 0f)
        {
            if (_boardShown > 0f) Restore(_boarding);
            _boardShown = 0f;
            return;
        }
        // The door the figures make for is where the vehicle stands now; it may still be rolling in.
        if (here || _boardShown <= 0f) (_boardDoor, _boardKerb, _boardIn) = DoorPath(Centre(figures));
        _boardShown = MathF.Max(0f, shown);
        Walk(figures, _boardShown, _boardDoor, _boardKerb, _boardIn, outward: false);
    }

    private void UpdateLeaving(float now)
    {
        if (_leaving is null || _leftAt < 0f || !_groups.TryGetValue(_leaving, out var figures)) return;
        var elapsed = now - _leftAt;
        var total = WalkOutSeconds + WalkOutStagger * (figures.Length - 1);
        if (elapsed >= total)
        {
            Restore(_leaving);
            _leftAt = -1f;
            return;
        }
        Walk(figures, elapsed / total, _leaveDoor, _leaveKerb, _leaveIn, outward: true);
    }

    /// <summary>The waiting group of the current draw, while it is shown; null otherwise.</summary>
    private GameObject? CurrentWaiting()
    {
        if (Passengers is not { IsAlive: true } p || p.index < 0 || p.index >= p.standingPassengers.Length) return null;
        var g = p.standingPassengers[p.index];
        return g is { ActiveInHierarchy: true } ? g : null;
    }

    private static Vector3 Centre(Figure[] figures)
    {
        var sum = Vector3.Zero;
        foreach (var f in figures) sum += f.Home;
        return sum / figures.Length;
    }

    /// <summary>The doorway nearest <paramref name="from"/>, a step outside it, and a step in, in the world.</summary>
    private (Vector3 Door, Vector3 Kerb, Vector3 In) DoorPath(Vector3 from)
    {
        var v = Triggers?.Transform ?? Transform;
        var best = new Vector3(VehicleFactory.BusWidth / 2f, 0f, 0f);
        var bestD = float.MaxValue;
        if (Doors is not null)
        {
            foreach (var local in Doors.Doorways)
            {
                var d = Vector3.DistanceSquared(v.TransformPoint(local), from);
                if (d < bestD) (best, bestD) = (local, d);
            }
        }
        var side = MathF.Sign(best.X) is var s && s != 0 ? s : 1f;
        var door = v.TransformPoint(best);
        var kerb = v.TransformPoint(best + new Vector3(side * Kerb, 0f, 0f));
        var inside = v.TransformPoint(best - new Vector3(side * Inside, 0f, 0f));
        door.Y = kerb.Y = inside.Y = from.Y;
        return (door, kerb, inside);
    }

    /// <summary>
    /// Puts each figure on its way along home → kerb → door → inside at the group's progress
    /// <paramref name="progress"/> (reversed on the way out), one after another; a figure past the
    /// door, or not out of it yet, is hidden.
    /// </summary>
    private static void Walk(Figure[] figures, float progress, Vector3 door, Vector3 kerb, Vector3 inside, bool outward)
    {
        var n = figures.Length;
        var stagger = n > 1 ? MathF.Min(0.15f, 0.5f / (n - 1)) : 0f;
        var span = 1f - stagger * (n - 1);
        for (var i = 0; i < n; i++)
        {
            var f = figures[i];
            // The nearest to the door goes first; on the way out the first out walks furthest.
            var order = outward ? n - 1 - i : i;
            var t = Math.Clamp((progress - order * stagger) / span, 0f, 1f);
            var along = outward ? 1f - t : t;
            var hidden = along >= 1f || (outward && t <= 0f);
            if (f.Body.GameObject.ActiveSelf == hidden) f.Body.GameObject.SetActive(!hidden);
            if (hidden) continue;
            var (at, heading) = PathPoint(f.Home, kerb, door, inside, along);
            if (outward) heading = -heading;
            // A small bob, so they read as walking rather than sliding.
            var bob = along > 0f && along < 1f ? MathF.Abs(MathF.Sin(along * 18f)) * 0.05f : 0f;
            f.Body.Position = at + new Vector3(0f, bob, 0f);
            if (along <= 0f) f.Body.Rotation = f.HomeRotation;
            else if (heading.LengthSquared() > 1e-6f)
                f.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        }
    }

    /// <summary>A point a share <paramref name="s"/> of the way along the walk, and the way it heads there.</summary>
    private static (Vector3 At, Vector3 Heading) PathPoint(Vector3 home, Vector3 kerb, Vector3 door, Vector3 inside, float s)
    {
        var a = Vector3.Distance(home, kerb);
        var b = Vector3.Distance(kerb, door);
        var c = Vector3.Distance(door, inside);
        var total = MathF.Max(a + b + c, 1e-3f);
        var d = s * total;
        if (d <= a) return (Vector3.Lerp(home, kerb, a > 0f ? d / a : 1f), kerb - home);
        d -= a;
        if (d <= b) return (Vector3.Lerp(kerb, door, b > 0f ? d / b : 1f), door - kerb);
        d -= b;
        return (Vector3.Lerp(door, inside, c > 0f ? Math.Min(1f, d / c) : 1f), inside - door);
    }

    private void Restore(GameObject group)
    {
        if (!_groups.TryGetValue(group, out var figures)) return;
        foreach (var f in figures)
        {
            if (!f.Body.GameObject.IsAlive) continue;
            f.Body.Position = f.Home;
            f.Body.Rotation = f.HomeRotation;
            if (!f.Body.GameObject.ActiveSelf) f.Body.GameObject.SetActive(true);
        }
    }
}
