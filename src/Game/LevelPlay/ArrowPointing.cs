using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>Turns the guidance arrow every frame so its forward axis points at the target.</summary>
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
        Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
