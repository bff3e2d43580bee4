namespace TransitDrive.Engine.Physics;

/// <summary>A solid contact, as reported to OnCollisionEnter.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
}
