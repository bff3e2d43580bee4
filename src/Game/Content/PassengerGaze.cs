using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd;

namespace TransitDrive.Game.Content;

/// <summary>Points a passenger's IK goals at the vehicle once it comes near.</summary>
public sealed class PassengerGaze : Behaviour
{
    public const float LookDistance = 40f;
    public const float HailDistance = 25f;

    /// <summary>What the passenger watches; the gameplay scene sets it to the level's vehicle.</summary>
    public Transform? Watch { get; set; }

    /// <summary>Set for the passenger who waves; null for the others.</summary>
    public Transform? HailPoint { get; set; }

    private GenericIks? _ik;

    protected override void Update()
    {
        _ik ??= GetComponent<GenericIks>();
        if (_ik is null) return;
        var watch = Watch;
        var near = watch is { GameObject.ActiveInHierarchy: true }
            && Vector3.DistanceSquared(watch.Position, Transform.Position) < LookDistance * LookDistance;
        _ik.doNow = near;
        _ik.HEAD_IK = near ? watch : null;
        _ik.rightHandIK = near && HailPoint is not null &&
                          Vector3.DistanceSquared(watch!.Position, Transform.Position) < HailDistance * HailDistance
            ? HailPoint
            : null;
    }
}
