using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TransitDrive.Engine.Physics;

/// <summary>A disc on the plane, its radius scaled by the larger of the transform's x and z scale.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    private protected override AVector2 Extent(Vector3 s) =>
        new(MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 1e-3f), 0f);

    private protected override Shape CreateShape(AVector2 center, float angle, AVector2 extent, float density) =>
        new CircleShape(extent.X, density) { Position = center };
}
