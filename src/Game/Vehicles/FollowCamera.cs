using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Follows the active vehicle, found afresh every frame (the level only switches vehicles and this
/// camera on and off): a chase view behind and above that looks further ahead the faster the
/// vehicle goes, or a top view, toggled with C (heading up, or north up straight down, toggled
/// with N). The chase camera is a ball of <see cref="WallMargin"/> on an arm from a sight
/// point on the vehicle: walls and other fixed solids shorten the arm (the camera rising a little as
/// it comes in, to keep looking over the vehicle), and tree crowns raise it over them or, failing
/// that, shorten it, so the camera never stands in a building or a crown, nor sees the vehicle
/// through one, whichever way the vehicle drives.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private VehicleController? _target;
    private bool _snap = true;
    private float _yaw;
    private Vector3 _position;
    private Vector3 _lastTargetPosition;
    private Vector3 _moved;
    private TreeCrowns? _crowns;
    private readonly Predicate<Collider> _passThrough;
    private readonly List<int> _nearCrowns = [];
    // The town's crowns, all of them (copied once per town) and those near this frame's sight
    // point, so the several sweeps a frame makes read a short array rather than the whole town's.
    private CrownSphere[] _allCrowns = [];
    private CrownSphere[] _closeCrowns = [];
    private int _crownCount, _closeCount;
    private Vector2 _closeAt;
    private float _crownKeep;
    private const float CloseReach = 48f;
    // The crowns by square cell of the ground, each cell's in the town's order, so the near ones
    // are found without reading every crown of the town each frame.
    private IReadOnlyList<CrownSphere>? _gridOf;
    private int[] _fixedCrowns = [];
    private int[] _carried = [];
    private bool[] _moves = [];
    private readonly List<int> _carriedSlots = [];
    private bool _gathered;
    private Vector2 _gatheredAt;
    private const float GatherMargin = 8f;
    private float _fixedCrownRadius;
    private readonly List<int> _closeIndices = [];
    private readonly CellGrid _crownGrid = new(CrownCell);
    private const float CrownCell = 16f;
    private float _orbit, _orbitGoal;
    private FadeableSet? _fadeables;
    // What may fade this frame: those filed by cell near the sight lines, those that move (props
    // that topple), and those not yet back to full colour; the rest are left as they are.
    private List<Fadeable>? _fadeGridOf;
    private int _fadeGridCount;
    private readonly CellGrid _fadeGrid = new(FadeCell);
    private const float FadeCell = 16f;
    private int[] _movingFadeables = [];
    private int[] _fixedFadeables = [];
    private readonly List<int> _fadeCandidates = [];
    private readonly List<int> _notOpaque = [];
    private int[] _fadeSeen = [];
    private int _fadeStamp;
    private readonly List<Collider> _touching = [];
    private readonly Vector3[] _sights = new Vector3[6];
    private bool _lookingBack;
    private float _swingSide;
    private float _backTimer;

    // Turns of the chase spot round the vehicle tried, nearest to straight behind first.
    private static readonly float[] Swings =
        [.. new[] { 25f, 50f, 75f, 100f, 130f, 160f }.SelectMany(d => new[] { d, -d }).Select(d => d * MathUtil.Deg2Rad), MathF.PI];

    // Farthest the camera swings off straight over the nose while it looks back.
    private static readonly float MaxBackSwing = 80f * MathUtil.Deg2Rad;

    public FollowCamera() => _passThrough = PassesThrough;

    /// <summary>Follow only the vehicle of this name; any active vehicle when empty.</summary>
    public string? TargetName { get; set; }

    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>Distance behind the vehicle's centre; the vehicle's own hint when 0.</summary>
    public float Distance { get; set; }

    /// <summary>Height above the vehicle's base; the vehicle's own hint when 0.</summary>
    public float Height { get; set; }

    /// <summary>How far ahead of the vehicle the camera looks standing still, and how high.</summary>
    public float LookAhead { get; set; } = 8f;

    /// <summary>Seconds of driving the look point moves further ahead with speed, up to <see cref="MaxLookAhead"/>.</summary>
    public float LookAheadTime { get; set; } = 1.2f;

    public float MaxLookAhead { get; set; } = 28f;

    /// <summary>Height of the tail point the chase view keeps in the picture, and the degrees it keeps above the bottom edge.</summary>
    public float TailHeight { get; set; } = 1.5f;

    public float TailMargin { get; set; } = 2f;

    /// <summary>How much higher the chase camera stands for each m/s of speed,
    /// and at most: faster, it shows more of the road over the roof.</summary>
    public float SpeedRise { get; set; } = 0.1f;

    public float MaxSpeedRise { get; set; } = 1.5f;

    public float LookHeight { get; set; } = 1.6f;

    /// <summary>Lowest the camera goes above the vehicle's base, metres.</summary>
    public float MinHeight { get; set; } = 1.8f;

    /// <summary>Height of the top view above the vehicle.</summary>
    public float TopHeight { get; set; } = 44f;

    /// <summary>The camera's radius: the gap it keeps from walls, solids and crowns.</summary>
    public float WallMargin { get; set; } = 0.8f;

    /// <summary>Shortest arm a tree crown may leave; closer than that the camera goes up over the crown instead.</summary>
    public float MinDistance { get; set; } = 3.5f;

    /// <summary>
    /// Height above the vehicle's base of the point the camera keeps in sight and swings about. Kept
    /// below the lowest crowns, so the arm always starts in the clear.
    /// </summary>
    public float SightHeight { get; set; } = 1f;

    /// <summary>How much the camera rises for each metre a wall pulls it in, and at most.</summary>
    public float LiftPerMetre { get; set; } = 0.45f;

    public float MaxLift { get; set; } = 4f;

    /// <summary>How far above its chase height the camera may go to look over a crown rather than come in under it.</summary>
    public float MaxCrownRise { get; set; } = 4f;

    /// <summary>Band beyond a crown's edge in which the camera already starts to give way, so it eases in rather than pops.</summary>
    public float CrownEase { get; set; } = 1f;

    /// <summary>
    /// Least share of its chase arm the camera keeps from behind when walls or crowns cut in; below
    /// it, the camera swings round the vehicle to where more of the arm is free.
    /// </summary>
    public float ArmShare { get; set; } = 0.5f;

    /// <summary>Shortest share of the chase arm the camera keeps halfway through its swing round to look back.</summary>
    public float SwingArmShare { get; set; } = 0.35f;

    /// <summary>Rates of the exponential smoothing, per second.</summary>
    public float PositionSharpness { get; set; } = 5f;

    // Quick enough that through a turn the camera stays square behind and the lanes read as they do on a straight.
    public float YawSharpness { get; set; } = 14f;

    /// <summary>Fastest the camera swings round the vehicle, radians per second.</summary>
    public float MaxYawRate { get; set; } = 3f;

    /// <summary>
    /// Whether the chase camera swings round to look back after a moment of reversing. Off, it
    /// stays behind and the rear view shows what is behind. Read from the preference
    /// <see cref="LookBackPreference"/> when switched on.
    /// </summary>
    public bool LookBackWhileReversing { get; set; }

    /// <summary>Whether the top view looks straight down with north up, rather than tilted with the heading up.</summary>
    public bool NorthUp { get; set; }

    /// <summary>Preference (1: on) for <see cref="LookBackWhileReversing"/>; off when unset.</summary>
    public const string LookBackPreference = "CameraLookBack";

    /// <summary>Preference (1: on) for <see cref="NorthUp"/>, which N toggles and stores.</summary>
    public const string NorthUpPreference = "TopViewNorthUp";

    /// <summary>Ground the north-up view shows round the vehicle, metres each way along the screen's short side.</summary>
    public float NorthUpReach { get; set; } = 40f;

    /// <summary>Seconds of reversing before the camera swings round to look back, and of not reversing before it swings forward again.</summary>
    public float LookBackDelay { get; set; } = 0.35f;

    public float LookForwardDelay { get; set; } = 1.2f;

    /// <summary>Whether the chase camera is looking back over the vehicle, as it does while reversing.</summary>
    public bool LookingBack => _lookingBack;

    /// <summary>How far ahead of the vehicle the top view shows the ground at the top of the screen, at least.</summary>
    public float TopReach { get; set; } = 44f;

    /// <summary>How fast faded objects fade, in opacity per second.</summary>
    public float FadeRate { get; set; } = 4f;

    /// <summary>How quickly the camera swings round the vehicle, away from a crown or back behind.</summary>
    public float SwingSharpness { get; set; } = 6f;

    /// <summary>A jump of the vehicle further than this between frames is a placement: the camera cuts.</summary>
    public float SnapDistance { get; set; } = 15f;

    public VehicleController? Target => _target;

    // Reduced motion (the player's setting, read each frame): no sway through turns, no rise with speed, no glide.
    private bool _still;

    /// <summary>How far the chase camera stands from the vehicle's centre on the ground, after obstacles.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Whether a wall, solid or crown moved the camera from its chase spot this frame.</summary>
    public bool Obstructed { get; private set; }

    public void ToggleView()
    {
        View = View == CameraView.Chase ? CameraView.Top : CameraView.Chase;
        _snap = true;
    }

    /// <summary>Cuts to the vehicle on the next frame instead of gliding.</summary>
    public void Snap() => _snap = true;

    protected override void OnEnable()
    {
        LookBackWhileReversing = Runtime.Preferences.GetInt(LookBackPreference, 0) == 1;
        NorthUp = Runtime.Preferences.GetInt(NorthUpPreference, 0) == 1;
        _snap = true;
        _crowns = null;
        _gridOf = null;
        _fadeGridOf = null;
        _fadeables = null;
        _lookingBack = false;
        _backTimer = 0f;
    }

    protected override void Update()
    {
        var controls = Controls.ControlBindings.For(Runtime);
        if (controls.Down(Runtime.Input, Controls.ControlActions.Camera)) ToggleView();
        if (controls.Down(Runtime.Input, Controls.ControlActions.NorthUp)) ToggleNorthUp();
    }

    /// <summary>Switches the top view between heading up and north up, and keeps the choice.</summary>
    public void ToggleNorthUp()
    {
        NorthUp = !NorthUp;
        Runtime.Preferences.SetInt(NorthUpPreference, NorthUp ? 1 : 0);
        _snap = true;
    }

    protected override void LateUpdate()
    {
        var target = VehicleController.FindActive(Runtime, TargetName);
        if (target is null) return;
        if (target != _target)
        {
            _target = target;
            _snap = true;
        }
        // The town is built before any camera is switched on; look it up once per switch-on.
        if (_snap && _crowns is not { IsAlive: true }) _crowns = Runtime.FindObjectOfType<TreeCrowns>();
        if (_snap && _fadeables is not { IsAlive: true }) _fadeables = Runtime.FindObjectOfType<FadeableSet>();
        var t = target.Transform;
        var pos = t.Position;
        if (Vector3.DistanceSquared(pos, _lastTargetPosition) > SnapDistance * SnapDistance) _snap = true;
        // The camera is carried along with the vehicle and glides only towards its place round it,
        // so at speed it trails no further than standing still.
        _moved = _snap ? Vector3.Zero : pos - _lastTargetPosition;
        _lastTargetPosition = pos;
        GatherCrowns(new Vector2(pos.X, pos.Z));

        var dt = Runtime.Time.UnscaledDeltaTime;
        _still = FrontEnd.Settings.AccessibilitySettings.ReducedMotion(Runtime);
        var f = t.Forward;
        var vehicleYaw = MathF.Atan2(f.X, f.Z);
        // Reversing for a moment, the chase camera swings round to look the way the vehicle goes,
        // wherever it is: walls and crowns over the nose bring it in and up there as they do behind.
        var reversing = LookBackWhileReversing && target.IsReversing && target.ForwardSpeed < -0.3f && View == CameraView.Chase;
        if (reversing == _lookingBack) _backTimer = 0f;
        else if ((_backTimer += Runtime.Time.DeltaTime) >= (reversing ? LookBackDelay : LookForwardDelay) || target.ForwardSpeed > 1f)
        {
            _lookingBack = reversing;
            _backTimer = 0f;
        }
        if (_lookingBack && View == CameraView.Chase) vehicleYaw += MathF.PI;
        if (_snap)
        {
            _yaw = vehicleYaw;
            _swingSide = 0f;
        }
        else
        {
            var delta = WrapPi(vehicleYaw - _yaw);
            // Swinging round, it goes the way with more room, past the open road rather than a wall or trees.
            if (MathF.Abs(delta) < 0.5f || View != CameraView.Chase) _swingSide = 0f;
            else if (_swingSide == 0f && MathF.Abs(delta) > 2f) _swingSide = RoomierSide(target, pos, delta);
            if (_swingSide != 0f && MathF.Sign(delta) != _swingSide) delta += _swingSide * MathF.Tau;
            var turn = delta * Blend(YawSharpness, dt);
            // With reduced motion the arm holds square behind through turns; only a swing round to look back still glides.
            if (_still && _swingSide == 0f && MathF.Abs(delta) < 0.5f) _yaw = vehicleYaw;
            else _yaw += Math.Clamp(turn, -MaxYawRate * dt, MaxYawRate * dt);
        }

        var heading = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        if (View == CameraView.Top) TopView(pos, heading, dt);
        else ChaseView(target, pos, heading, dt);
        _snap = false;
    }

    private void ChaseView(VehicleController target, Vector3 pos, Vector3 heading, float dt)
    {
        var distance = Distance > 0f ? Distance : target.CameraDistance;
        var rise = _still ? 0f : MathF.Min(MaxSpeedRise, MathF.Abs(target.ForwardSpeed) * SpeedRise);
        var height = (Height > 0f ? Height : target.CameraHeight) + rise;
        var sight = new Vector3(pos.X, pos.Y + SightHeight, pos.Z);
        // Swinging round to look back or forward again, the arm comes in over the roof and out the
        // other end, rising as it shortens, rather than sweeping wide over the pavement and trees.
        var f = target.Transform.Forward;
        var across = MathF.Abs(heading.X * f.Z - heading.Z * f.X);
        var full = distance;
        distance *= MathF.Max(SwingArmShare, MathF.Sqrt(MathF.Max(0f, 1f - across * across)));
        height += Lift(full, distance);

        // Where the camera heads for: the chase spot, in before walls, lifted, and over crowns; swung
        // round the vehicle where a wall or crown close behind would leave it squeezed onto the roof.
        var keptBehind = ClearShareOfArm(pos, sight, -heading, distance, height, out var goal);
        var swing = 0f;
        if (keptBehind < ArmShare)
        {
            var best = keptBehind;
            if (_orbitGoal != 0f && ClearShareOfArm(pos, sight, Turn(-heading, _orbitGoal), distance, height, out _) >= ArmShare) swing = _orbitGoal;
            else
                foreach (var a in Swings)
                {
                    // Looking back, it keeps over the front half: swung further it would look forward again.
                    if (_lookingBack && MathF.Abs(a) > MaxBackSwing) continue;
                    var kept = ClearShareOfArm(pos, sight, Turn(-heading, a), distance, height, out _);
                    if (kept <= best + 1e-3f) continue;
                    best = kept;
                    swing = a;
                    if (kept >= ArmShare) break;
                }
        }
        _orbitGoal = swing;
        _orbit = _snap ? swing : _orbit + (swing - _orbit) * Blend(SwingSharpness, dt);
        if (MathF.Abs(_orbit) > 1e-3f) ClearShareOfArm(pos, sight, Turn(-heading, _orbit), distance, height, out goal);
        else _orbit = 0f;
        var plain = pos - heading * distance;
        plain.Y = MathF.Max(pos.Y + height, pos.Y + MinHeight);
        Obstructed = Vector3.DistanceSquared(goal, plain) > 1e-6f;

        var next = _snap || _still ? goal : Vector3.Lerp(_position + _moved, goal, Blend(PositionSharpness, dt));

        // Wherever the glide has got to, the camera itself stands clear: walls first, on the ground plane.
        var flat = new Vector3(next.X - pos.X, 0f, next.Z - pos.Z);
        var reach = flat.Length();
        if (reach > 1e-3f)
        {
            var dir = flat / reach;
            var clear = ClearDistance(pos, dir, reach);
            if (clear < reach)
            {
                Obstructed = true;
                reach = clear;
                next.X = pos.X + dir.X * reach;
                next.Z = pos.Z + dir.Z * reach;
                // Coming in closer than the chase distance, rise to keep looking over the vehicle.
                next.Y = MathF.Max(next.Y, pos.Y + height + Lift(distance, reach));
            }
        }
        next.Y = MathF.Max(next.Y, pos.Y + MinHeight);
        if (ClearOfCrowns(sight, ref next)) Obstructed = true;
        OutOfPosts(ref next);
        CurrentDistance = MathF.Sqrt((next.X - pos.X) * (next.X - pos.X) + (next.Z - pos.Z) * (next.Z - pos.Z));
        _position = next;

        // Swung round, it looks on past the vehicle the same way; pulled in, it looks less far ahead,
        // down to the vehicle itself at half the arm, so the whole vehicle stays on screen.
        // Driving on, the look point runs ahead with speed along the vehicle's own heading rather than
        // the camera's smoothed one, so through a turn the view leads down the lane being driven.
        var lead = MathF.Min(MaxLookAhead, LookAhead + MathF.Max(0f, target.ForwardSpeed) * LookAheadTime);
        var ahead = lead * Math.Clamp(2f * CurrentDistance / MathF.Max(full, 1e-3f) - 1f, 0f, 1f);
        var along = Turn(heading, _orbit);
        if (!_lookingBack && MathF.Abs(_orbit) < 1e-3f)
        {
            var own = new Vector3(f.X, 0f, f.Z);
            if (own.LengthSquared() > 1e-6f) along = Vector3.Normalize(own);
            // Turning, towards the point the vehicle reaches round the curve: the chord of the arc
            // turns from the heading by half the turn made on the way there.
            var speed = target.ForwardSpeed;
            if (speed > 1f && !_still && target.Rigidbody is { } body)
            {
                var turn = body.AngularVelocity * MathUtil.Deg2Rad * ahead / speed / 2f;
                along = Turn(along, Math.Clamp(turn, -0.6f, 0.6f));
            }
        }
        var look = pos + along * ahead;
        look.Y = pos.Y + LookHeight;
        if (!_lookingBack) KeepTailInView(target, ref look);
        Transform.Position = _position;
        Transform.LookAt(look);

        // Whatever still comes between the camera and the vehicle (a post, a crown) fades.
        var half = target.CameraDistance * 0.4f;
        var fwd = new Vector3(target.Transform.Forward.X, 0f, target.Transform.Forward.Z);
        var mid = pos + new Vector3(0f, 1.4f, 0f);
        _sights[0] = mid;
        _sights[1] = mid + fwd * half;
        _sights[2] = mid - fwd * half;
        Fade(_position, 3, dt);
    }

    /// <summary>
    /// Lowers the look point where looking far ahead would tip the vehicle's tail (the trailer's,
    /// when it tows one) off the bottom of the picture.
    /// </summary>
    private void KeepTailInView(VehicleController target, ref Vector3 look)
    {
        var body = target.Trailer is { } trailer ? trailer.Transform : target.Transform;
        var length = body.GameObject.GetComponent<BoxCollider>()?.Size.Z ?? 0f;
        var tail = body.Position - body.Forward * (length / 2f);
        tail.Y = target.Transform.Position.Y + TailHeight;
        var toLook = look - _position;
        var flat = new Vector2(toLook.X, toLook.Z);
        var run = flat.Length();
        if (run < 1e-3f) return;
        var dir = flat / run;
        var toTail = tail - _position;
        var tailRun = Vector2.Dot(new Vector2(toTail.X, toTail.Z), dir);
        if (tailRun < 0.1f) return;
        var fov = GetComponent<Camera>()?.FieldOfView ?? 60f;
        var need = MathF.Atan2(-toTail.Y, tailRun) - (fov / 2f - TailMargin) * MathUtil.Deg2Rad;
        if (MathF.Atan2(-toLook.Y, run) < need) look.Y = _position.Y - MathF.Tan(need) * run;
    }

    /// <summary>
    /// The goal along <paramref name="back"/>: in before walls, lifted, and raised over crowns where it
    /// can be; returns the share of the chase arm that walls and crowns leave it.
    /// </summary>
    private float ClearShareOfArm(Vector3 pos, Vector3 sight, Vector3 back, float distance, float height, out Vector3 goal)
    {
        var planned = ClearDistance(pos, back, distance);
        goal = pos + back * planned;
        goal.Y = pos.Y + height + Lift(distance, planned);
        goal.Y = RiseOverCrowns(sight, goal, goal.Y + MaxCrownRise);
        goal.Y = MathF.Max(goal.Y, pos.Y + MinHeight);
        var walls = distance > 1e-3f ? planned / distance : 1f;
        var probe = goal;
        if (!ClearOfCrowns(sight, ref probe)) return walls;
        var full = Vector3.Distance(goal, sight);
        return full > 1e-4f ? walls * Vector3.Distance(probe, sight) / full : walls;
    }

    /// <summary>The way round (+1 or -1 in yaw) whose halfway spot, beside the vehicle, has more of the arm clear.</summary>
    private float RoomierSide(VehicleController target, Vector3 pos, float delta)
    {
        var distance = (Distance > 0f ? Distance : target.CameraDistance) * 0.6f;
        var height = Height > 0f ? Height : target.CameraHeight;
        var sight = new Vector3(pos.X, pos.Y + SightHeight, pos.Z);
        var back = -new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var plus = ClearShareOfArm(pos, sight, Turn(back, MathF.PI / 2f), distance, height, out _);
        var minus = ClearShareOfArm(pos, sight, Turn(back, -MathF.PI / 2f), distance, height, out _);
        if (MathF.Abs(plus - minus) < 0.05f) return MathF.Sign(delta);
        return plus > minus ? 1f : -1f;
    }

    private static Vector3 Turn(Vector3 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(v.X * cos + v.Z * sin, 0f, v.Z * cos - v.X * sin);
    }

    private float Lift(float distance, float reach) => MathF.Min(MaxLift, MathF.Max(0f, distance - reach) * LiftPerMetre);

    private void TopView(Vector3 pos, Vector3 heading, float dt)
    {
        if (NorthUp)
        {
            NorthUpView(pos, dt);
            return;
        }
        // High above and a little behind, tilted forward: the vehicle low on the screen and the road
        // ahead up to TopReach at its top, heading up the screen.
        var pitch = 70f * MathUtil.Deg2Rad;
        var half = 29f * MathUtil.Deg2Rad;
        var height = MathF.Max(TopHeight, (TopReach + 4f) * MathF.Tan(pitch - half));
        var desired = pos - heading * 4f;
        desired.Y = pos.Y + height;
        _position = _snap ? desired : Vector3.Lerp(_position + _moved, desired, Blend(PositionSharpness, dt));
        Obstructed = false;
        CurrentDistance = 0f;
        Transform.Position = _position;
        var down = new Vector3(heading.X * MathF.Cos(pitch), -MathF.Sin(pitch), heading.Z * MathF.Cos(pitch));
        var up = new Vector3(heading.X * MathF.Sin(pitch), MathF.Cos(pitch), heading.Z * MathF.Sin(pitch));
        Transform.Rotation = MathUtil.LookRotation(down, up);

        // Roofs between the camera and the road it shows fade, from the vehicle to the top of the screen.
        for (var i = 0; i < _sights.Length; i++)
            _sights[i] = pos + heading * (TopReach * i / (_sights.Length - 1)) + new Vector3(0f, 1f, 0f);
        Fade(_position, _sights.Length, dt);
    }

    /// <summary>
    /// Straight down over the vehicle with north at the top of the screen: nothing turns with the
    /// vehicle, and its roof stands over its own place on the road, so the lines beside it read true.
    /// </summary>
    private void NorthUpView(Vector3 pos, float dt)
    {
        var half = 29f * MathUtil.Deg2Rad;
        var desired = pos with { Y = pos.Y + MathF.Max(TopHeight, NorthUpReach / MathF.Tan(half)) };
        _position = _snap ? desired : Vector3.Lerp(_position + _moved, desired, Blend(PositionSharpness, dt));
        Obstructed = false;
        CurrentDistance = 0f;
        Transform.Position = _position;
        Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        _sights[0] = pos + Vector3.UnitY;
        for (var i = 1; i < _sights.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / (_sights.Length - 1));
            _sights[i] = pos + new Vector3(sin * NorthUpReach * 0.6f, 1f, cos * NorthUpReach * 0.6f);
        }
        Fade(_position, _sights.Length, dt);
    }

    /// <summary>Fades what comes between <paramref name="eye"/> and the first
    /// <paramref name="count"/> sight points, and brings back the rest.</summary>
    private void Fade(Vector3 eye, int count, float dt)
    {
        var items = _fadeables?.Items;
        // Fading changes nothing but the picture.
        if (items is null || !Runtime.Rendering.Drawn) return;
        // One ball round all the sight lines rules out most of the town at a glance.
        var lo = eye;
        var hi = eye;
        for (var i = 0; i < count; i++)
        {
            lo = Vector3.Min(lo, _sights[i]);
            hi = Vector3.Max(hi, _sights[i]);
        }
        var centre = (lo + hi) / 2f;
        var reach = Vector3.Distance(hi, centre) + WallMargin;
        var step = FadeRate * MathF.Max(dt, 0f);
        if (!ReferenceEquals(items, _fadeGridOf) || items.Count != _fadeGridCount) IndexFadeables(items);
        _fadeCandidates.Clear();
        _fadeGrid.Near(new Vector2(centre.X, centre.Z), reach, _fadeCandidates);
        for (var k = 0; k < _fadeCandidates.Count; k++) _fadeCandidates[k] = _fixedFadeables[_fadeCandidates[k]];
        _fadeCandidates.AddRange(_movingFadeables);
        _fadeCandidates.AddRange(_notOpaque);
        _notOpaque.Clear();
        _fadeStamp++;
        foreach (var k in _fadeCandidates)
        {
            if (_fadeSeen[k] == _fadeStamp) continue;
            _fadeSeen[k] = _fadeStamp;
            var f = items[k];
            var between = false;
            if (Vector3.Distance(f.BoundCentre, centre) < reach + f.BoundRadius)
                for (var i = 0; i < count && !between; i++) between = f.Blocks(eye, _sights[i], 0.3f);
            if (between || f.Alpha < 1f) f.FadeTowards(between ? Fadeable.FadedAlpha : 1f, _snap ? 1f : step);
            if (f.Alpha < 1f) _notOpaque.Add(k);
        }
    }

    /// <summary>Files the fadeables that stay put by the cells their bounds cover, once per town.</summary>
    private void IndexFadeables(List<Fadeable> items)
    {
        _fadeGridOf = items;
        _fadeGridCount = items.Count;
        _fadeSeen = new int[items.Count];
        var fixedOnes = new List<int>(items.Count);
        var moving = new List<int>();
        _notOpaque.Clear();
        for (var k = 0; k < items.Count; k++)
        {
            (items[k].Frame is null ? fixedOnes : moving).Add(k);
            if (items[k].Alpha < 1f) _notOpaque.Add(k);
        }
        _movingFadeables = [.. moving];
        _fadeGrid.Fill(fixedOnes.Count, i =>
        {
            var f = items[fixedOnes[i]];
            var c = new Vector2(f.BoundCentre.X, f.BoundCentre.Z);
            return (c - new Vector2(f.BoundRadius), c + new Vector2(f.BoundRadius));
        });
        _fixedFadeables = [.. fixedOnes];
    }

    /// <summary>Keeps the camera's ball out of thin posts it was allowed to pass behind.</summary>
    private void OutOfPosts(ref Vector3 camera)
    {
        var margin = WallMargin * 0.6f;
        if (Runtime.Physics.OverlapCircle(camera, margin, _touching) == 0) return;
        for (var i = 0; i < _touching.Count; i++)
        {
            if (_touching[i] is not CircleCollider post || !IsThin(post)) continue;
            var fade = post.GetComponent<Fadeable>();
            if (fade is not null && camera.Y > fade.Max.Y + margin) continue;
            var at = post.Transform.Position;
            var away = new Vector2(camera.X - at.X, camera.Z - at.Z);
            var len = away.Length();
            var need = post.Radius + margin;
            if (len >= need) continue;
            away = len > 1e-4f ? away / len : new Vector2(-MathF.Sin(_yaw), -MathF.Cos(_yaw));
            camera.X = at.X + away.X * need;
            camera.Z = at.Z + away.Y * need;
        }
        _touching.Clear();
    }

    /// <summary>
    /// How far a ball of the camera's radius can travel along the ground from the vehicle's centre
    /// before it meets a fixed solid (wall, building, post, trunk); the vehicle, its trailer and
    /// whatever moves out of the way (other vehicles, cones) do not count.
    /// </summary>
    private float ClearDistance(Vector3 from, Vector3 dir, float length)
    {
        if (length <= 0f) return 0f;
        return Runtime.Physics.CircleCast(from, WallMargin, dir, length, out var hit, _passThrough) ? hit.Distance : length;
    }

    private bool PassesThrough(Collider c) =>
        (_target?.Owns(c) ?? false) || c.AttachedRigidbody is { BodyType: RigidbodyType.Dynamic } || IsThin(c);

    // Posts and trunks do not pull the camera in: it may stand behind one, which then fades.
    private static bool IsThin(Collider c) => c.GetComponent<Fadeable>() is { Thin: true };

    private void GatherCrowns(Vector2 at)
    {
        var crowns = _crowns?.Spheres;
        _crownCount = _closeCount = 0;
        _crownKeep = 0f;
        _closeAt = at;
        if (crowns is null) return;
        if (!ReferenceEquals(crowns, _gridOf) || crowns.Count != _allCrowns.Length) IndexCrowns(crowns, _crowns!.Carried);
        // The young trees' crowns move as they topple: read afresh each frame.
        var maxRadius = _fixedCrownRadius;
        foreach (var i in _carried)
        {
            var s = crowns[i];
            _allCrowns[i] = s;
            maxRadius = MathF.Max(maxRadius, s.Radius);
        }
        // The crowns within the reach and a margin of where they were last gathered, and every
        // young tree's, in the town's order, which the sweeps' several passes depend on: until the
        // vehicle has gone the margin, that holds every crown within the reach of it. Those further
        // than the reach cannot touch a sweep that keeps to them (CrownsWithin), so they change nothing.
        if (!_gathered || Vector2.DistanceSquared(at, _gatheredAt) > GatherMargin * GatherMargin)
        {
            _gathered = true;
            _gatheredAt = at;
            _closeIndices.Clear();
            _crownGrid.Near(at, CloseReach + GatherMargin, _closeIndices);
            var within = (CloseReach + GatherMargin) * (CloseReach + GatherMargin);
            var kept = 0;
            for (var k = 0; k < _closeIndices.Count; k++)
            {
                var i = _fixedCrowns[_closeIndices[k]];
                var dx = _allCrowns[i].Center.X - at.X;
                var dz = _allCrowns[i].Center.Z - at.Y;
                if (dx * dx + dz * dz <= within) _closeIndices[kept++] = i;
            }
            _closeIndices.RemoveRange(kept, _closeIndices.Count - kept);
            _closeIndices.AddRange(_carried);
            _closeIndices.Sort();
            if (_closeCrowns.Length < _closeIndices.Count) _closeCrowns = new CrownSphere[_allCrowns.Length];
            _carriedSlots.Clear();
            for (var k = 0; k < _closeIndices.Count; k++)
            {
                _closeCrowns[k] = _allCrowns[_closeIndices[k]];
                if (_moves[_closeIndices[k]]) _carriedSlots.Add(k);
            }
        }
        else
        {
            foreach (var k in _carriedSlots) _closeCrowns[k] = _allCrowns[_closeIndices[k]];
        }
        _closeCount = _closeIndices.Count;
        _crownCount = _allCrowns.Length;
        // A crown whose centre is further than the reach plus this from the sight point cannot
        // touch that sweep's ball or line.
        _crownKeep = 2f * (maxRadius + WallMargin + CrownEase);
    }

    /// <summary>The crowns that never move are copied and filed by cell once per town.</summary>
    private void IndexCrowns(IReadOnlyList<CrownSphere> crowns, IReadOnlyList<int> carried)
    {
        _gridOf = crowns;
        _allCrowns = new CrownSphere[crowns.Count];
        var moves = _moves = new bool[crowns.Count];
        _gathered = false;
        foreach (var i in carried)
            if ((uint)i < (uint)moves.Length) moves[i] = true;
        var fixedOnes = new List<int>(crowns.Count);
        _fixedCrownRadius = 0f;
        for (var i = 0; i < crowns.Count; i++)
        {
            _allCrowns[i] = crowns[i];
            if (moves[i]) continue;
            fixedOnes.Add(i);
            _fixedCrownRadius = MathF.Max(_fixedCrownRadius, crowns[i].Radius);
        }
        _fixedCrowns = [.. fixedOnes];
        _carried = [.. Enumerable.Range(0, crowns.Count).Where(i => moves[i])];
        _crownGrid.Fill(_fixedCrowns.Length, k => new Vector2(_allCrowns[_fixedCrowns[k]].Center.X, _allCrowns[_fixedCrowns[k]].Center.Z));
    }

    /// <summary>
    /// The crowns, in their order, a sweep from the sight point over <paramref name="reach"/> on the
    /// ground may meet: those near it when the sweep stays among them, else all.
    /// </summary>
    private ReadOnlySpan<CrownSphere> CrownsWithin(Vector3 sight, float reach)
    {
        var off = Vector2.Distance(new Vector2(sight.X, sight.Z), _closeAt);
        return off + reach + _crownKeep <= CloseReach
            ? _closeCrowns.AsSpan(0, _closeCount)
            : _allCrowns.AsSpan(0, _crownCount);
    }

    /// <summary>
    /// The lowest height, from the goal's up to <paramref name="highest"/>, from which the line to the
    /// sight point passes every crown with room to spare; the goal's own height when none does.
    /// </summary>
    private float RiseOverCrowns(Vector3 sight, Vector3 goal, float highest)
    {
        if (_crowns?.Spheres is null) return goal.Y;
        var ground = new Vector2(goal.X - sight.X, goal.Z - sight.Z);
        var run = ground.Length();
        if (run < 1e-3f) return goal.Y;
        var along = ground / run;
        var crowns = CrownsWithin(sight, run);

        // Crowns near the line's plane: each, cut by the upright plane through the line, is a disc in
        // (along, up), and blocks the lines from the sight point within its tangents.
        _nearCrowns.Clear();
        for (var i = 0; i < crowns.Length; i++)
        {
            var s = crowns[i];
            var keep = s.Radius + WallMargin + CrownEase;
            var rel = new Vector2(s.Center.X - sight.X, s.Center.Z - sight.Z);
            var a = Vector2.Dot(rel, along);
            var side = rel.X * along.Y - rel.Y * along.X;
            if (MathF.Abs(side) >= keep || a < -keep || a > run + keep) continue;
            _nearCrowns.Add(i);
        }
        if (_nearCrowns.Count == 0) return goal.Y;

        var angle = MathF.Atan2(goal.Y - sight.Y, run);
        var limit = MathF.Atan2(highest - sight.Y, run);
        for (var pass = 0; pass <= _nearCrowns.Count; pass++)
        {
            var moved = false;
            foreach (var i in _nearCrowns)
            {
                var s = crowns[i];
                var keep = s.Radius + WallMargin + CrownEase;
                var rel = new Vector2(s.Center.X - sight.X, s.Center.Z - sight.Z);
                var a = Vector2.Dot(rel, along);
                var side = rel.X * along.Y - rel.Y * along.X;
                var disc = MathF.Sqrt(keep * keep - side * side);
                var b = s.Center.Y - sight.Y;
                var away = MathF.Sqrt(a * a + b * b);
                // A crown round the sight point itself cannot be looked past by rising.
                if (away <= disc) continue;
                var centre = MathF.Atan2(b, a);
                var spread = MathF.Asin(disc / away);
                if (angle > centre - spread && angle < centre + spread)
                {
                    angle = centre + spread + 1e-4f;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return angle > limit ? goal.Y : sight.Y + run * MathF.Tan(angle);
    }

    /// <summary>
    /// Brings the camera in along the line to the sight point until neither it nor the line is in a
    /// crown, easing in over <see cref="CrownEase"/> before the crown's edge so it never pops; where
    /// that would leave less than <see cref="MinDistance"/>, it goes straight up over the crown instead.
    /// </summary>
    private bool ClearOfCrowns(Vector3 sight, ref Vector3 camera)
    {
        if (_crowns?.Spheres is null) return false;
        var arm = camera - sight;
        var length = arm.Length();
        if (length < 1e-4f) return false;
        var crowns = CrownsWithin(sight, length);
        var dir = arm / length;
        var keep = length;
        for (var i = 0; i < crowns.Length; i++)
        {
            var s = crowns[i];
            var r = s.Radius + WallMargin;
            var rel = s.Center - sight;
            var a = Vector3.Dot(rel, dir);
            if (a <= 0f || a - r - CrownEase > length) continue;
            var off = MathF.Sqrt(MathF.Max(0f, rel.LengthSquared() - a * a));
            if (off >= r + CrownEase || rel.LengthSquared() <= r * r) continue;
            var stop = off < r
                ? a - MathF.Sqrt(r * r - off * off)
                : length + (MathF.Min(a, length) - length) * ((r + CrownEase - off) / CrownEase);
            keep = MathF.Min(keep, stop);
        }
        if (keep >= length - 1e-4f) return false;
        if (keep >= MinDistance || length <= MinDistance)
        {
            camera = sight + dir * MathF.Max(0f, keep);
            return true;
        }
        // Too close to the vehicle: stand at the shortest arm, as high as the crowns above ask.
        var short_ = sight + dir * MinDistance;
        var top = short_.Y;
        for (var i = 0; i < crowns.Length; i++)
        {
            var s = crowns[i];
            var r = s.Radius + WallMargin;
            var dx = s.Center.X - short_.X;
            var dz = s.Center.Z - short_.Z;
            var across = dx * dx + dz * dz;
            if (across < r * r) top = MathF.Max(top, s.Center.Y + MathF.Sqrt(r * r - across));
        }
        camera = new Vector3(short_.X, top, short_.Z);
        return true;
    }

    private static float Blend(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * MathF.Max(0f, dt));

    private static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
