using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace TransitDrive.Engine.Physics;

/// <summary>A rectangle on the plane: <see cref="Size"/> x by z, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Size in local units; only x and z matter on the plane.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    private protected override AVector2 Extent(Vector3 s) =>
        new(MathF.Max(MathF.Abs(_size.X * s.X) * 0.5f, MinExtent), MathF.Max(MathF.Abs(_size.Z * s.Z) * 0.5f, MinExtent));

    private protected override Shape CreateShape(AVector2 center, float angle, AVector2 extent, float density) =>
        new PolygonShape(PolygonTools.CreateRectangle(extent.X, extent.Y, center, angle), density);

    // Aether rejects polygons with next to no area.
    private const float MinExtent = 1e-3f;
}
