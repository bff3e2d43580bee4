/*
 * Start stores the resting height once, and each Update turns the object a step further and sets
 * its height from that stored value and a running phase.
 */
using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Content;

/// <summary>Turns and bobs a pickup so it reads as something to collect from far away.</summary>
public sealed class TokenSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 120f;
    public float BobHeight { get; set; } = 0.18f;

    private float _baseY;
    private float _phase;

    protected override void Start() => _baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        _phase += dt;
        // Multiplying the step on the left turns about the parent's vertical axis, even for a
        // tilted pickup; 120 degrees per second over 0.02 s gives 2.4.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * dt) * Transform.LocalRotation;
        var p = Transform.LocalPosition;
        // Offsetting the stored height, not the current one, keeps the bob from drifting.
        Transform.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin(_phase * 2.2f) * BobHeight, p.Z);
    }
}
