using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public sealed class BoxCollider : Collider
{
}

public sealed class CircleCollider : Collider
{
}
