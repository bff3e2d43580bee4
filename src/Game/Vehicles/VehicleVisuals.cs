using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Makes a vehicle model look driven: wheels roll with the ground speed of their body and the
/// front ones turn with the steering; brake and reverse lamps light with the controller's state.
/// On a trailer, <see cref="Controller"/> is the towing vehicle's, so its lamps follow the driver.
/// </summary>
public sealed class VehicleVisuals : Behaviour
{
    private static readonly Color BrakeOff = new(110, 20, 20);
    private static readonly Color BrakeOn = new(255, 30, 20);
    private static readonly Color ReverseOff = new(150, 150, 150);
    private static readonly Color ReverseOn = new(255, 255, 245);

    private readonly List<WheelVisual> _wheels = [];
    private Rigidbody? _body;
    private float _spinDegrees;
    private bool _braking, _reversing;
    private bool _lampsSet;

    public VehicleController? Controller { get; set; }

    /// <summary>Shared by every brake lamp of this model.</summary>
    public Material BrakeLamps { get; } = new(BrakeOff, "brake lamps");

    /// <summary>Shared by every reversing lamp of this model.</summary>
    public Material ReverseLamps { get; } = new(ReverseOff, "reverse lamps");

    public IReadOnlyList<WheelVisual> Wheels => _wheels;

    public float WheelSpinDegrees => _spinDegrees;

    public void AddWheel(WheelVisual wheel) => _wheels.Add(wheel);

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        Controller ??= GetComponent<VehicleController>();
    }

    protected override void LateUpdate()
    {
        var dt = Runtime.Time.DeltaTime;
        var speed = 0f;
        if (_body is not null) speed = Vector3.Dot(_body.Velocity, Transform.Forward);
        if (_wheels.Count > 0 && dt > 0f)
        {
            // One angle serves all wheels: radii differ little, and nobody counts spokes.
            var radius = _wheels[0].Radius;
            _spinDegrees = MathUtil.Normalize360(_spinDegrees + speed / radius * dt * MathUtil.Rad2Deg);
        }
        var steer = Controller is not null && Controller.GameObject == GameObject ? Controller.SteerAngle : 0f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * MathUtil.Deg2Rad);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathUtil.Deg2Rad);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.Spin.LocalRotation = spin;
            if (w.Steers) w.Pivot.LocalRotation = turn;
        }

        var braking = Controller is { IsActiveAndEnabled: true, IsBraking: true };
        var reversing = Controller is { IsActiveAndEnabled: true, IsReversing: true };
        if (_lampsSet && braking == _braking && reversing == _reversing) return;
        _lampsSet = true;
        _braking = braking;
        _reversing = reversing;
        BrakeLamps.Color = braking ? BrakeOn : BrakeOff;
        BrakeLamps.Unlit = braking;
        ReverseLamps.Color = reversing ? ReverseOn : ReverseOff;
        ReverseLamps.Unlit = reversing;
    }
}
