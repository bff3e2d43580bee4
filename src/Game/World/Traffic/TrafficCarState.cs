using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World.Traffic;

/// <summary>One traffic car as the system drives it; read-only outside.</summary>
public struct TrafficCarState
{
    /// <summary>The car's model, moved along its lane.</summary>
    public Transform Root;

    /// <summary>The collision body lent to the car while it is near the player, or -1.</summary>
    public int Proxy;
    public int Path;
    public int NextPath;
    public float Distance;
    public float Speed;
    public float HalfWidth, HalfLength;

    /// <summary>Seconds stood still at the stop line.</summary>
    public float Waited;

    /// <summary>Seconds left of standing still after touching the player.</summary>
    public float Bumped;

    /// <summary>Room the car keeps from the player's vehicle standing ahead, once it has backed off.</summary>
    public float Room;

    /// <summary>Edging past the player's vehicle standing close beside its lane, slowly and nearer than it would otherwise.</summary>
    public bool Squeeze;

    /// <summary>Seconds stood still, held up by the player's vehicle standing in the way or against it.</summary>
    public float Blocked;

    /// <summary>Metres still to back off from the player's vehicle.</summary>
    public float Backing;

    /// <summary>Sideways distance still to go, along the lane's right, while moving over into it.</summary>
    public float Offset;

    public Vector2 Position;
    public Vector2 Direction;

    /// <summary>Time not yet driven: far from the player a car moves every few steps.</summary>
    public float Pending;
}
