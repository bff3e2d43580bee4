using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Scenes;

/// <summary>Pushes the demo body around with forces, as a tiny stand-in for a vehicle.</summary>
public sealed class DemoDriver : Behaviour
{
    public Action? OnBump { get; set; }
    public float Thrust { get; set; } = 6000f;
    public float Torque { get; set; } = 2500f;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        var input = Runtime.Input;
        var v = input.GetAxis("Vertical");
        var h = input.GetAxis("Horizontal");
        body.AddForce(Transform.Forward * (v * Thrust));
        // Steer like a car: turning needs motion, and reverses when backing up.
        var speed = Vector3.Dot(body.Velocity, Transform.Forward);
        body.AddTorque(h * Torque * Math.Clamp(speed / 3f, -1f, 1f));
    }

    protected override void OnCollisionEnter(Collision collision) => OnBump?.Invoke();
}
