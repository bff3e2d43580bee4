using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles;

public enum CameraView { Chase, Top }

/// <summary>
/// Follows the active vehicle, found afresh every frame (the level only switches vehicles and this
/// camera on and off): a chase view behind and above that looks a little ahead, or a top view,
/// toggled with C. Something solid between the vehicle and the chase spot pulls the camera in
/// front of it, and the camera rises as it comes in so it still looks over the vehicle.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private const int MaxRayHops = 8;

    private VehicleController? _target;
    private bool _snap = true;
    private float _yaw;
    private Vector3 _position;
    private Vector3 _lastTargetPosition;

    /// <summary>Follow only the vehicle of this name; any active vehicle when empty.</summary>
    public string? TargetName { get; set; }

    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>Distance behind the vehicle's centre; the vehicle's own hint when 0.</summary>
    public float Distance { get; set; }

    /// <summary>Height above the vehicle's base; the vehicle's own hint when 0.</summary>
    public float Height { get; set; }

    /// <summary>How far ahead of the vehicle the camera looks, and how high.</summary>
    public float LookAhead { get; set; } = 5f;

    public float LookHeight { get; set; } = 1.6f;

    /// <summary>Lowest the camera goes above the vehicle's base, metres.</summary>
    public float MinHeight { get; set; } = 1.8f;

    /// <summary>Height of the top view above the vehicle.</summary>
    public float TopHeight { get; set; } = 38f;

    /// <summary>Gap kept between the camera and an obstacle it was pulled in front of.</summary>
    public float WallMargin { get; set; } = 0.8f;

    /// <summary>Closest the camera is pulled in towards the vehicle's centre.</summary>
    public float MinDistance { get; set; } = 1.5f;

    /// <summary>Rates of the exponential smoothing, per second.</summary>
    public float PositionSharpness { get; set; } = 5f;

    public float YawSharpness { get; set; } = 3.5f;

    /// <summary>A jump of the vehicle further than this between frames is a placement: the camera cuts.</summary>
    public float SnapDistance { get; set; } = 15f;

    public VehicleController? Target => _target;

    /// <summary>How far the chase camera stands from the vehicle's centre on the ground, after obstacles.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Whether an obstacle pulled the camera in this frame.</summary>
    public bool Obstructed { get; private set; }

    public void ToggleView()
    {
        View = View == CameraView.Chase ? CameraView.Top : CameraView.Chase;
        _snap = true;
    }

    /// <summary>Cuts to the vehicle on the next frame instead of gliding.</summary>
    public void Snap() => _snap = true;

    protected override void OnEnable() => _snap = true;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.C)) ToggleView();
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
        var t = target.Transform;
        var pos = t.Position;
        if (Vector3.DistanceSquared(pos, _lastTargetPosition) > SnapDistance * SnapDistance) _snap = true;
        _lastTargetPosition = pos;

        var dt = Runtime.Time.UnscaledDeltaTime;
        var f = t.Forward;
        var vehicleYaw = MathF.Atan2(f.X, f.Z);
        if (_snap) _yaw = vehicleYaw;
        else _yaw += WrapPi(vehicleYaw - _yaw) * Blend(YawSharpness, dt);

        var heading = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        if (View == CameraView.Top) TopView(pos, heading, dt);
        else ChaseView(target, pos, heading, dt);
        _snap = false;
    }

    private void ChaseView(VehicleController target, Vector3 pos, Vector3 heading, float dt)
    {
        var distance = Distance > 0f ? Distance : target.CameraDistance;
        var height = Height > 0f ? Height : target.CameraHeight;
        var desired = pos - heading * distance;
        desired.Y = pos.Y + height;

        var next = _snap ? desired : Vector3.Lerp(_position, desired, Blend(PositionSharpness, dt));

        // Keep the line from the vehicle to the camera clear, measured on the ground plane.
        var flat = new Vector3(next.X - pos.X, 0f, next.Z - pos.Z);
        var reach = flat.Length();
        Obstructed = false;
        if (reach > 1e-3f)
        {
            var dir = flat / reach;
            var clear = ClearDistance(target, pos, dir, reach);
            if (clear < reach)
            {
                Obstructed = true;
                reach = MathF.Max(clear, MathF.Min(MinDistance, reach));
                next.X = pos.X + dir.X * reach;
                next.Z = pos.Z + dir.Z * reach;
            }
            // Coming in closer than the chase distance, rise to keep looking over the vehicle.
            var lift = MathF.Max(0f, distance - reach) * 0.6f;
            next.Y = MathF.Max(next.Y, pos.Y + height + lift * (Obstructed ? 1f : 0f));
        }
        next.Y = MathF.Max(next.Y, pos.Y + MinHeight);
        CurrentDistance = reach;
        _position = next;

        var look = pos + heading * LookAhead;
        look.Y = pos.Y + LookHeight;
        Transform.Position = _position;
        Transform.LookAt(look);
    }

    private void TopView(Vector3 pos, Vector3 heading, float dt)
    {
        var desired = pos + heading * (LookAhead * 1.5f);
        desired.Y = pos.Y + TopHeight;
        _position = _snap ? desired : Vector3.Lerp(_position, desired, Blend(PositionSharpness, dt));
        Obstructed = false;
        CurrentDistance = 0f;
        Transform.Position = _position;
        // Straight down, with the vehicle's heading up the screen.
        Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, heading);
    }

    /// <summary>
    /// How far the ground line from the vehicle is free of fixed solid colliders (walls, buildings),
    /// less the wall margin; the vehicle's own body, its trailer and other moving bodies do not count.
    /// </summary>
    private float ClearDistance(VehicleController target, Vector3 from, Vector3 dir, float length)
    {
        var physics = Runtime.Physics;
        var origin = from;
        var travelled = 0f;
        for (var hop = 0; hop < MaxRayHops; hop++)
        {
            var remaining = length + WallMargin - travelled;
            if (remaining <= 0f || !physics.Raycast(origin, dir, remaining, out var hit)) return length;
            if (!target.Owns(hit.Collider) && hit.Rigidbody is not { BodyType: RigidbodyType.Dynamic })
                return MathF.Max(0f, travelled + hit.Distance - WallMargin);
            // Ours, or something that moves out of the way (another vehicle, a cone): look past it.
            var step = hit.Distance + 0.05f;
            travelled += step;
            origin += dir * step;
        }
        return length;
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
