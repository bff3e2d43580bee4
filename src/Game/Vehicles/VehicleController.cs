using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Drives a wheeled vehicle on the physics plane. The body is a dynamic <see cref="Rigidbody"/>
/// on this object; the wheels are two axles of a bicycle model. Each step the tyres' lateral
/// grip is solved at both axles at once (so the vehicle follows the turning circle its steering
/// and wheelbase give), capped by the grip each axle's load allows; engine, brakes, rolling
/// resistance and air drag act along the heading.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float Gravity = 9.81f;
    private const float AirDensity = 1.2f;

    // Below this the vehicle counts as stopped: pedals pick a direction, idle holds it still.
    private const float StopSpeed = 0.6f;

    /// <summary>A runtime's vehicles in the order they were enabled, and the count that orders them.</summary>
    private sealed class EnabledVehicles
    {
        public readonly List<VehicleController> Vehicles = [];
        public int Count;
    }

    private readonly VehicleInput _devices = new();

    /// <summary>
    /// Sees each fixed step's input as the vehicle takes it and may replace it: a recording keeps
    /// it, a replay hands back the recorded one.
    /// </summary>
    public Func<DriverInput, DriverInput>? StepInput { get; set; }
    private Rigidbody? _rigidbody;
    private float _mass = 12000f;
    private DriverInput _programmatic;
    private DriverInput _applied;
    private VehicleHud? _hud;
    private int _hudSearchFrame = -1000;
    private bool _reverseGear;
    // Down at a standstill reverses at once only after the vehicle has stood with it released;
    // a driver still holding it from braking must keep holding a moment.
    private bool _reverseReady = true;
    private float _backHeldStill;
    private float _engine;
    private int _enableOrder;

    // ---- tuning ---------------------------------------------------------------------------------

    /// <summary>Speed the engine's governor holds on a flat road.</summary>
    public float MaxSpeedKmh { get; set; } = 60f;

    public float MaxReverseSpeedKmh { get; set; } = 14f;

    /// <summary>How long the back pedal, still held from braking to a stop, must stay down before the vehicle reverses.</summary>
    public const float ReverseHoldSeconds = 0.5f;

    /// <summary>Engine power at the wheels in watts; sets how the pull fades with speed.</summary>
    public float EnginePower { get; set; } = 190_000f;

    /// <summary>Most pull at low speed in newtons (first gear, clutch in).</summary>
    public float MaxDriveForce { get; set; } = 19_000f;

    /// <summary>Full brake force in newtons.</summary>
    public float BrakeForce { get; set; } = 78_000f;

    /// <summary>Distance between the axles in metres.</summary>
    public float Wheelbase { get; set; } = 6f;

    /// <summary>Where the front axle sits along the object's forward axis, from its origin.</summary>
    public float FrontAxleOffset { get; set; } = 3.3f;

    public float RearAxleOffset => FrontAxleOffset - Wheelbase;

    /// <summary>Front wheel lock at walking pace, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>How fast the wheel turns, in degrees of road-wheel angle per second.</summary>
    public float SteerRate { get; set; } = 75f;

    /// <summary>Tyre friction coefficient: caps the lateral and braking force per axle.</summary>
    public float Grip { get; set; } = 0.9f;

    /// <summary>
    /// Share of the grip the steering may ask for at speed: lock is reduced so a full turn stays
    /// below it, as a heavy vehicle's driver would (and its tyres and roll limit demand).
    /// </summary>
    public float CorneringShare { get; set; } = 0.5f;

    /// <summary>How much of the lateral slip the tyres take out per step (1 = rails, lower = softer).</summary>
    public float TyreStiffness { get; set; } = 0.85f;

    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; set; } = 5.5f;

    /// <summary>Mass in kilograms, kept in step with the body's.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1f, value);
            if (_rigidbody is not null) _rigidbody.Mass = _mass;
        }
    }

    /// <summary>Weight carried by the rear axle from a hitched trailer, newtons.</summary>
    public float HitchLoad { get; set; }

    /// <summary>Number of gears the engine sound runs through up to top speed.</summary>
    public int Gears { get; set; } = 4;

    // ---- camera hints ---------------------------------------------------------------------------

    /// <summary>The follow camera picks the active vehicle with the highest priority.</summary>
    public int CameraPriority { get; set; }

    public float CameraDistance { get; set; } = 13f;
    public float CameraHeight { get; set; } = 5.5f;

    /// <summary>A towed body the camera and others treat as part of this vehicle.</summary>
    public Rigidbody? Trailer { get; internal set; }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Where the player's input comes from; switch devices off here.</summary>
    public VehicleInput Devices => _devices;

    /// <summary>When true the values given to <see cref="SetInput"/> drive, and the devices are ignored.</summary>
    public bool Override { get; set; }

    /// <summary>False while screens are up: the driver's input is ignored and the brakes go on.</summary>
    public bool InputEnabled { get; set; } = true;

    public bool Frozen
    {
        get => !InputEnabled;
        set => InputEnabled = !value;
    }

    /// <summary>
    /// Programmatic driving (autopilot, scripts): throttle -1..1 (negative is the back pedal, which
    /// brakes, and reverses from a standstill once let go and pressed again or held on
    /// <see cref="ReverseHoldSeconds"/>), brake 0..1, steer -1..1. Turns <see cref="Override"/> on.
    /// </summary>
    public void SetInput(float throttle, float brake, float steer)
    {
        _programmatic = DriverInput.FromAxes(throttle, brake, steer);
        Override = true;
    }

    /// <summary>Hands control back to the player's devices.</summary>
    public void ReleaseOverride()
    {
        Override = false;
        _programmatic = default;
    }

    /// <summary>Raised when the driver sounds the horn (the horn's binding, at first H or gamepad Y, or the on-screen horn).</summary>
    public event Action? HornPressed;

    public void SoundHorn() => HornPressed?.Invoke();

    // ---- state ----------------------------------------------------------------------------------

    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>Speed over the ground in km/h, whichever way.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the heading in m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Front road-wheel angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    public bool IsReversing { get; private set; }

    /// <summary>True while reverse is selected (the display's R), from the back pedal starting it until the forward pedal.</summary>
    public bool InReverseGear => _reverseGear;
    public bool IsBraking { get; private set; }

    /// <summary>Share of <see cref="BrakeForce"/> in use, 0..1, holding at a standstill included; a trailer brakes with it.</summary>
    public float BrakeLevel { get; private set; }

    /// <summary>The input the last step used, after the source was picked.</summary>
    public DriverInput AppliedInput => _applied;

    /// <summary>Engine speed 0 (idle) .. 1 (red line), for the sound.</summary>
    public float EngineSpeed => _engine;

    /// <summary>Pedal load 0..1, for the sound.</summary>
    public float EngineLoad { get; private set; }

    public int Gear { get; private set; } = 1;

    /// <summary>The active vehicles of a runtime, oldest enabled first.</summary>
    public static IReadOnlyList<VehicleController> ActiveVehicles(GameRuntime runtime) => runtime.Local<EnabledVehicles>().Vehicles;

    /// <summary>
    /// The vehicle a camera or display should follow: the active one named so, or else the one
    /// with the highest <see cref="CameraPriority"/>, the most recently enabled winning ties.
    /// </summary>
    public static VehicleController? FindActive(GameRuntime runtime, string? name = null)
    {
        var list = runtime.Local<EnabledVehicles>().Vehicles;
        VehicleController? best = null;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (!v.IsActiveAndEnabled) continue;
            if (!string.IsNullOrEmpty(name))
            {
                if (v.Name == name) return v;
                continue;
            }
            if (best is null || v.CameraPriority > best.CameraPriority ||
                (v.CameraPriority == best.CameraPriority && v._enableOrder > best._enableOrder)) best = v;
        }
        return best;
    }

    /// <summary>Whether a collider belongs to this vehicle or what it tows.</summary>
    public bool Owns(Collider collider)
    {
        var rb = collider.AttachedRigidbody;
        return rb is not null && (rb == _rigidbody || rb == Trailer);
    }

    // ---- hooks ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _rigidbody.BodyType = RigidbodyType.Dynamic;
        _rigidbody.Mass = _mass;
        _devices.Bindings = Controls.ControlBindings.For(Runtime);
    }

    protected override void OnEnable()
    {
        var enabled = Runtime.Local<EnabledVehicles>();
        _enableOrder = ++enabled.Count;
        if (!enabled.Vehicles.Contains(this)) enabled.Vehicles.Add(this);
    }

    protected override void OnDisable()
    {
        Runtime.Local<EnabledVehicles>().Vehicles.Remove(this);
        _reverseGear = false;
        _reverseReady = true;
        _backHeldStill = 0f;
        IsReversing = IsBraking = false;
    }

    protected override void Update()
    {
        if (!InputEnabled || Override) return;
        var hud = FindHud();
        if ((_devices.UseKeyboard || _devices.UseGamepad) && _devices.HornKeyDown(Runtime.Input)
            || (_devices.UseHud && hud is not null && hud.IsActiveAndEnabled && hud.HornButton is { WasPressed: true }))
            SoundHorn();
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody is not { IsInWorld: true, BodyType: RigidbodyType.Dynamic } body) return;
        var dt = Runtime.Time.FixedDeltaTime;
        if (dt <= 0f) return;

        // A placement (the level putting the vehicle at its start) is a fresh start, at rest.
        if (Placement.Moved(Transform, body))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = 0f;
            SteerAngle = 0f;
            _devices.ResetSteering();
        }

        // Keys left held through a screen or the autopilot steer from the middle when the player has them again.
        if (!InputEnabled || Override) _devices.ResetSteering();
        _applied = !InputEnabled ? new DriverInput { Brake = 1f }
            : Override ? _programmatic
            : _devices.Read(Runtime.Input, FindHud(), dt, MathF.Abs(ForwardSpeed));
        if (StepInput is { } tap) _applied = tap(_applied);
        Drive(body, dt, _applied);
    }

    // ---- the model ------------------------------------------------------------------------------

    private void Drive(Rigidbody body, float dt, in DriverInput input)
    {
        var fwd = body.GetWorldVector(Vector3.UnitZ);
        var right = body.GetWorldVector(Vector3.UnitX);
        var v = body.Velocity;
        var vx = Dot(v, fwd);
        ForwardSpeed = vx;
        SpeedKmh = MathF.Sqrt(Dot(v, v)) * 3.6f;

        UpdateSteering(dt, input.Steer, MathF.Abs(vx));
        Longitudinal(body, dt, input, fwd, vx);
        Lateral(body, dt, fwd, right);
        UpdateEngine(dt, MathF.Abs(vx));
    }

    private void UpdateSteering(float dt, float steer, float speed)
    {
        // Lock that keeps a full turn's lateral acceleration within the cornering share of grip.
        var lockDeg = MaxSteerAngle;
        var aLat = Grip * CorneringShare * Gravity;
        if (speed > 0.5f)
        {
            var limited = MathF.Atan(Wheelbase * aLat / (speed * speed)) * MathUtil.Rad2Deg;
            lockDeg = MathF.Min(lockDeg, limited);
        }
        var target = steer * lockDeg;
        // Self-centring is quicker than turning in, as a wheel let go of returns.
        var rate = MathF.Abs(target) < MathF.Abs(SteerAngle) ? SteerRate * 1.5f : SteerRate;
        SteerAngle = MathUtil.MoveTowards(SteerAngle, target, rate * dt);
    }

    private void Longitudinal(Rigidbody body, float dt, in DriverInput input, Vector3 fwd, float vx)
    {
        var throttle = input.Throttle;
        var back = input.Back;
        float drive = 0f, brake = input.Brake;

        if (throttle > 0.02f && throttle >= back)
        {
            if (vx < -StopSpeed) brake = MathF.Max(brake, throttle);
            else
            {
                _reverseGear = false;
                drive = throttle;
            }
        }
        else if (back > 0.02f)
        {
            if (!_reverseGear && vx > -StopSpeed && !ReverseAllowed(vx, dt)) brake = MathF.Max(brake, back);
            else
            {
                _reverseGear = true;
                drive = -back;
            }
        }
        if (back <= 0.02f)
        {
            _backHeldStill = 0f;
            _reverseReady = MathF.Abs(vx) < StopSpeed;
        }
        if (brake > 0f) drive = 0f;

        var speed = MathF.Abs(vx);
        var force = 0f;
        if (drive != 0f)
        {
            var limit = (drive > 0f ? MaxSpeedKmh : MaxReverseSpeedKmh) / 3.6f;
            var pull = MathF.Min(MaxDriveForce, EnginePower / MathF.Max(speed, 0.1f));
            // The governor eases the pull off over the last metre per second below the limit.
            var moving = MathF.Sign(drive) == MathF.Sign(vx) || speed < StopSpeed ? speed : 0f;
            var governor = Math.Clamp(limit - moving, 0f, 1f);
            force = drive * pull * governor;
        }

        var weight = (_mass * Gravity + HitchLoad);
        // Idle at a standstill holds the vehicle, like a driver's foot on the brake.
        if (drive == 0f && speed < StopSpeed) brake = 1f;
        BrakeLevel = brake;
        var resist = RollingResistance * weight + 0.5f * AirDensity * DragArea * vx * vx + brake * BrakeForce;
        resist = MathF.Min(resist, Grip * weight);
        // Resistance can stop the vehicle but never push it back the other way.
        var stopping = MathF.Min(resist, body.Mass * speed / dt);
        force -= MathF.Sign(vx) * stopping;

        IsBraking = brake > 0.05f && speed > 0.1f || brake > 0.5f;
        IsReversing = _reverseGear && (drive < 0f || vx < -0.2f);
        EngineLoad = MathF.Abs(drive);
        if (force != 0f) body.AddForce(fwd * force);
    }

    /// <summary>
    /// Whether the back pedal may start reversing: never while rolling forward; at a standstill at
    /// once if the pedal has been let go since the vehicle last moved, else after holding it
    /// <see cref="ReverseHoldSeconds"/>, so braking hard for a stop does not back the vehicle away.
    /// </summary>
    private bool ReverseAllowed(float vx, float dt)
    {
        if (vx > StopSpeed)
        {
            _backHeldStill = 0f;
            return false;
        }
        if (_reverseReady) return true;
        _backHeldStill += dt;
        return _backHeldStill >= ReverseHoldSeconds - 1e-4f;
    }

    /// <summary>
    /// Lateral tyre forces at both axles: the pair of impulses that would take out the sideways
    /// velocity at each axle together, softened by <see cref="TyreStiffness"/>, each capped by its
    /// axle's grip. Solving both at once keeps the turn on the geometric circle at low speed.
    /// </summary>
    private void Lateral(Rigidbody body, float dt, Vector3 fwd, Vector3 right)
    {
        var (s, c) = MathF.SinCos(SteerAngle * MathUtil.Deg2Rad);
        var nF = right * c - fwd * s;
        var nR = right;
        var pF = body.GetWorldPoint(new Vector3(0f, 0f, FrontAxleOffset));
        var pR = body.GetWorldPoint(new Vector3(0f, 0f, RearAxleOffset));

        var k11 = body.InverseMassAt(pF, nF);
        var k22 = body.InverseMassAt(pR, nR);
        var k12 = body.InverseMassBetween(pF, nF, pR, nR);
        var det = k11 * k22 - k12 * k12;
        if (MathF.Abs(det) < 1e-12f) return;

        var vF = Dot(body.GetPointVelocity(pF), nF);
        var vR = Dot(body.GetPointVelocity(pR), nR);
        var lF = (-vF * k22 + vR * k12) / det;
        var lR = (-vR * k11 + vF * k12) / det;

        var m = body.Mass;
        var zc = body.LocalCenterOfMass.Z;
        var weight = m * Gravity;
        var loadF = weight * Math.Clamp((zc - RearAxleOffset) / Wheelbase, 0.1f, 0.9f);
        var loadR = weight - loadF + HitchLoad;
        var fF = Math.Clamp(lF * TyreStiffness / dt, -Grip * loadF, Grip * loadF);
        var fR = Math.Clamp(lR * TyreStiffness / dt, -Grip * loadR, Grip * loadR);
        body.AddForceAtPosition(nF * fF, pF);
        body.AddForceAtPosition(nR * fR, pR);
    }

    private void UpdateEngine(float dt, float speed)
    {
        var gears = Math.Max(1, Gears);
        var top = MathF.Max(1f, (IsReversing ? MaxReverseSpeedKmh : MaxSpeedKmh) / 3.6f);
        var frac = Math.Clamp(speed / top, 0f, 1f) * gears;
        var gear = Math.Min(gears - 1, (int)frac);
        Gear = IsReversing ? -1 : gear + 1;
        // Each gear winds from about 40 % to the top of the band; revving in neutral when standing.
        var inGear = frac - gear;
        var target = speed < StopSpeed ? 0.15f * EngineLoad : 0.35f + 0.65f * inGear * (0.6f + 0.4f * EngineLoad);
        if (gear == 0) target = MathF.Max(target, 0.5f * EngineLoad * MathF.Min(1f, inGear * 3f + 0.3f));
        _engine = MathUtil.MoveTowards(_engine, target, 2.5f * dt);
    }

    private VehicleHud? FindHud()
    {
        if (_hud is { IsAlive: true }) return _hud;
        _hud = null;
        // Searching is a walk over every object, so a scene without a display only pays it now and then.
        var frame = Runtime.Time.FrameCount;
        if (frame - _hudSearchFrame < 60) return null;
        _hudSearchFrame = frame;
        _hud = Runtime.FindObjectOfType<VehicleHud>(includeInactive: true);
        return _hud;
    }

    /// <summary>Dot product on the ground plane (y ignored).</summary>
    internal static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Z * b.Z;
}
