using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Turns the guidance arrow every frame so its forward axis points at the target along the ground:
/// level, whatever the target's height, so a near target never tips it nose-down.
/// </summary>
public sealed class ArrowPointing : Behaviour
{
    #pragma warning disable IDE1006 // the design's names
    public Transform? target;
    #pragma warning restore IDE1006

    public void SetTarget(Transform nextTarget) => target = nextTarget;

    // After the vehicle has moved this frame, so the arrow never lags a step behind.
    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject.IsAlive) return;
        var here = Transform.Position;
        var there = target.Position;
        // Right over the target there is no way to point; the arrow keeps the last one.
        if ((there.X - here.X) * (there.X - here.X) + (there.Z - here.Z) * (there.Z - here.Z) < 1e-6f) return;
        Transform.LookAt(new Vector3(there.X, here.Y, there.Z), Vector3.UnitY);
    }
}
