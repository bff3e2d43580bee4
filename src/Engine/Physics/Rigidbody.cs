using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

public sealed class Rigidbody : Component
{
}
