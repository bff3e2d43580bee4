using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

public enum ContactKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

/// <summary>The 2D physics of the ground plane (world x, z). Stepped by the runtime after each FixedUpdate pass.</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime _runtime;

    internal PhysicsWorld(GameRuntime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }
}
