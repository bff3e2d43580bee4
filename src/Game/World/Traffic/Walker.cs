using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World.Traffic;

/// <summary>One person walking a <see cref="Walkway"/>.</summary>
public struct Walker
{
    public Transform Root;
    public Transform LeftArm, RightArm;
    public int Walkway;
    public float Distance;
    public float Speed;

    /// <summary>+1 from the walkway's start to its end, -1 back.</summary>
    public float Sense;
    public float Phase;

    /// <summary>Time not yet walked: far from the player a walker moves every few frames.</summary>
    public float Pending;

    /// <summary>Where it stands on the ground (x, z), kept beside its state so the distance check leaves its figure alone.</summary>
    public Vector2 At;
}
