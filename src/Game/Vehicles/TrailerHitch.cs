using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Tows a trailer behind the vehicle on this object: a pin joint at the hitch, limited to
/// <see cref="AngleLimit"/> either way, and the trailer's own axle gripping the road sideways, so
/// the trailer tracks inside a turn and swings (or jack-knifes) when reversed carelessly.
/// The trailer is an object of its own (two bodies cannot share a parent's transform); the hitch
/// switches it on and off with the vehicle and puts it back in line whenever the vehicle is placed.
/// </summary>
public sealed class TrailerHitch : Behaviour
{
    private const float Gravity = 9.81f;

    private VehicleController? _controller;
    private Rigidbody? _truck;
    private Rigidbody? _trailerBody;
    private HingeJoint? _joint;
    private bool _placePending = true;

    /// <summary>The towed object; it carries its own Rigidbody and colliders.</summary>
    public GameObject? Trailer { get; set; }

    /// <summary>Hitch point along this vehicle's forward axis (behind the rear axle, so negative).</summary>
    public float HitchOffset { get; set; } = -4.4f;

    /// <summary>The drawbar's eye along the trailer's forward axis.</summary>
    public float TrailerHitchOffset { get; set; } = 4.6f;

    /// <summary>The trailer's (effective) axle along its forward axis.</summary>
    public float TrailerAxleOffset { get; set; } = -0.8f;

    /// <summary>Largest angle between vehicle and trailer, degrees.</summary>
    public float AngleLimit { get; set; } = 70f;

    public float Grip { get; set; } = 0.9f;
    public float TyreStiffness { get; set; } = 0.85f;
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Trailer brake force per kilogram at full brake, N/kg.</summary>
    public float BrakeDeceleration { get; set; } = 6f;

    /// <summary>Share of the trailer's weight resting on the hitch.</summary>
    public float HitchLoadShare { get; set; } = 0.1f;

    public bool IsHitched => _joint?.IsConnected ?? false;

    /// <summary>Trailer heading minus vehicle heading, degrees, positive when the trailer swings right.</summary>
    public float HitchAngle
    {
        get
        {
            if (_truck is not { IsInWorld: true } a || _trailerBody is not { IsInWorld: true } b) return 0f;
            return MathUtil.DeltaAngle(a.Yaw, b.Yaw);
        }
    }

    /// <summary>World hitch point on the vehicle.</summary>
    public Vector3 HitchPoint => Transform.TransformPoint(new Vector3(0f, 0f, HitchOffset));

    /// <summary>World eye point on the trailer.</summary>
    public Vector3 TrailerEyePoint => Trailer is null ? HitchPoint : Trailer.Transform.TransformPoint(new Vector3(0f, 0f, TrailerHitchOffset));

    protected override void Awake()
    {
        _controller = GetComponent<VehicleController>();
        _truck = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        _placePending = true;
        if (Trailer is { IsAlive: true }) Trailer.SetActive(true);
    }

    protected override void OnDisable()
    {
        RemoveJoint();
        if (Trailer is { IsAlive: true }) Trailer.SetActive(false);
        if (_controller is not null)
        {
            _controller.HitchLoad = 0f;
            _controller.Trailer = null;
        }
    }

    protected override void OnDestroy()
    {
        if (Trailer is { IsAlive: true }) Runtime.Destroy(Trailer);
    }

    /// <summary>Puts the trailer straight behind the vehicle, at rest.</summary>
    public void Realign()
    {
        if (Trailer is null || !Trailer.IsAlive) return;
        RemoveJoint();
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingRadians(Transform));
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var t = Trailer.Transform;
        var pos = HitchPoint - forward * TrailerHitchOffset;
        t.SetPositionAndRotation(new Vector3(pos.X, t.Position.Y, pos.Z), yaw);
        if (_trailerBody is not null)
        {
            _trailerBody.Velocity = _truck?.Velocity ?? Vector3.Zero;
            _trailerBody.AngularVelocity = 0f;
        }
        _placePending = false;
    }

    protected override void FixedUpdate()
    {
        if (Trailer is null || !Trailer.IsAlive) return;
        _trailerBody ??= Trailer.GetComponent<Rigidbody>();
        if (_truck is not { IsInWorld: true } truck || _trailerBody is not { IsInWorld: true } trailer) return;

        if (_controller is not null)
        {
            _controller.Trailer = _trailerBody;
            _controller.HitchLoad = HitchLoadShare * trailer.Mass * Gravity;
        }

        // The vehicle's transform differing from its body means someone placed it since the last step.
        if (_placePending || Placement.Moved(Transform, truck)) Realign();

        if (_joint is not { IsConnected: true }) CreateJoint(truck, trailer);
        if (_placePending) return;
        TrailerForces(trailer);
    }

    private void CreateJoint(Rigidbody truck, Rigidbody trailer)
    {
        RemoveJoint();
        // Both bodies only exist once their objects are live; realign first so the joint starts straight.
        if (_placePending) return;
        var hitch = HitchPoint;
        var eye = TrailerEyePoint;
        if (MathF.Abs(eye.X - hitch.X) + MathF.Abs(eye.Z - hitch.Z) > 0.5f) Realign();
        // Local anchors: the bodies may still stand where they were before a placement this step.
        _joint = Runtime.Physics.AddHinge(
            truck, new Vector3(0f, 0f, HitchOffset), trailer, new Vector3(0f, 0f, TrailerHitchOffset), -AngleLimit, AngleLimit);
    }

    private void RemoveJoint()
    {
        _joint?.Remove();
        _joint = null;
    }

    private void TrailerForces(Rigidbody trailer)
    {
        var dt = Runtime.Time.FixedDeltaTime;
        if (dt <= 0f) return;
        var fwd = trailer.GetWorldVector(Vector3.UnitZ);
        var n = trailer.GetWorldVector(Vector3.UnitX);
        var m = trailer.Mass;
        var weight = m * Gravity;

        // Sideways grip at the axle, from the trailer's own effective mass there; the pull of the
        // joint only makes the trailer harder to move, so this never overshoots.
        var p = trailer.GetWorldPoint(new Vector3(0f, 0f, TrailerAxleOffset));
        var k = trailer.InverseMassAt(p, n);
        var vn = VehicleController.Dot(trailer.GetPointVelocity(p), n);
        var axleLoad = weight * (1f - HitchLoadShare);
        var lateral = Math.Clamp(-vn / k * TyreStiffness / dt, -Grip * axleLoad, Grip * axleLoad);
        trailer.AddForceAtPosition(n * lateral, p);

        // Rolling resistance and the trailer's brakes, which follow the towing vehicle's.
        var vx = VehicleController.Dot(trailer.Velocity, fwd);
        var brake = (_controller?.BrakeLevel ?? 0f) * BrakeDeceleration * m;
        var resist = MathF.Min(RollingResistance * weight + brake, Grip * axleLoad);
        var stopping = MathF.Min(resist, m * MathF.Abs(vx) / dt);
        if (stopping > 0f) trailer.AddForce(fwd * (-MathF.Sign(vx) * stopping));
    }

    private static float HeadingRadians(Transform t) => Placement.Heading(t);
}
