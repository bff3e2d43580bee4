using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The passengers' side of the ride: a sharp brake or a hard knock with people on board is a bumpy
/// moment, said as "Careful!" (not more often than every few seconds) and counted for the comfort
/// mark on the level-complete screen. Display only: the stars and coins are the level's own.
/// </summary>
public sealed class RideComfort : Behaviour
{
    public const string CarefulText = "Careful!";

    /// <summary>Slowing harder than this (m/s², over a short window) is a sharp brake.</summary>
    public const float SharpBrake = 6f;

    /// <summary>The window the slowing is averaged over, so one jolt of the solver is no brake.</summary>
    public const float BrakeWindowSeconds = 0.15f;

    /// <summary>A new bumpy moment is counted and said only this long after the last one.</summary>
    public const float QuietSeconds = 3f;

    public PassengersHandler? Passengers { get; set; }
    public VehicleTriggerHandler? Triggers { get; set; }
    public DrivingFeedback? Feedback { get; set; }

    private Rigidbody? _body;
    private Vector3 _lastVelocity;
    private bool _haveVelocity;
    private float _slowing;
    private float _lastBump = -100f;
    private bool _subscribed;

    /// <summary>This level's ride so far; the complete screen reads it.</summary>
    public sealed class Record
    {
        public int Bumps;
        public bool Carried;

        /// <summary>The mark the complete screen shows, or "" when nobody rode.</summary>
        public string Mark => !Carried ? "" : Bumps == 0 ? "Smooth ride"
            : Bumps == 1 ? "1 bumpy moment" : $"{Bumps.ToString(CultureInfo.InvariantCulture)} bumpy moments";
    }

    public static Record For(GameRuntime rt) => rt.Local<Record>();

    /// <summary>How hard the vehicle is slowing now, m/s², averaged over the window.</summary>
    public float Slowing => _slowing;

    protected override void Awake()
    {
        var r = For(Runtime);
        r.Bumps = 0;
        r.Carried = false;
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (_subscribed) return;
        _subscribed = true;
        if (Triggers is not null) Triggers.ObstacleHit += OnHit;
        if (Passengers is not null) Passengers.Boarded += OnBoarded;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        if (Triggers is not null) Triggers.ObstacleHit -= OnHit;
        if (Passengers is not null) Passengers.Boarded -= OnBoarded;
    }

    private void OnBoarded(int group) => For(Runtime).Carried = true;

    private void OnHit(int hits)
    {
        if (OnBoard) Bump();
    }

    private bool OnBoard => Passengers is { IsAlive: true, Riding: true };

    protected override void FixedUpdate()
    {
        if (_body is not { IsInWorld: true } body) return;
        var dt = Runtime.Time.FixedDeltaTime;
        if (dt <= 0f) return;
        var v = body.Velocity;
        if (!_haveVelocity || Vehicles.Placement.Moved(Transform, body))
        {
            _lastVelocity = v;
            _haveVelocity = true;
            _slowing = 0f;
            return;
        }
        // The loss of speed along the way it was going: braking, or running into something.
        var before = new Vector2(_lastVelocity.X, _lastVelocity.Z);
        var now = new Vector2(v.X, v.Z);
        var speed = before.Length();
        var lost = speed > 0.05f ? Vector2.Dot(before - now, before / speed) / dt : 0f;
        _lastVelocity = v;
        var k = MathF.Min(1f, dt / BrakeWindowSeconds);
        _slowing += (lost - _slowing) * k;
        if (_slowing > SharpBrake && OnBoard) Bump();
    }

    private void Bump()
    {
        var now = (float)Runtime.Time.Time;
        if (now - _lastBump < QuietSeconds) return;
        _lastBump = now;
        For(Runtime).Bumps++;
        Feedback?.Show(CarefulText);
    }
}
