/*
 * Checks that CreatePrimitive takes position in the parent's axes and passes name, size, shape and
 * material on to a single active MeshRenderer.
 */
using System.Numerics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Rendering;

public class PrimitiveTests
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Plane)]
    public void A_primitive_sits_in_its_parents_axes_at_its_size_in_its_material(PrimitiveType type)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var parent = rt.CreateObject("Turned");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var paint = new Material(new Color(200, 40, 30), "paint");

        var go = rt.CreatePrimitive("Piece", parent, type, new Vector3(0, 1, 2), new Vector3(3, 0.5f, 1), paint);

        // Two metres along the parent's forward, which faces +x after the turn.
        var at = go.Transform.Position;
        // The turn of 90 degrees about y takes the local offset (0, 1, 2) to (2, 1, 0), and adding
        // the parent's (10, 0, 5) gives (12, 1, 5). Rounding to four places drops the float error
        // of the rotation.
        Assert.Equal(new Vector3(12, 1, 5), new Vector3(MathF.Round(at.X, 4), MathF.Round(at.Y, 4), MathF.Round(at.Z, 4)));
        // The parent's scale was left alone, so the world scale is just the size passed in.
        Assert.Equal(new Vector3(3, 0.5f, 1), go.Transform.LossyScale);
        Assert.Equal("Piece", go.Name);
        var renderer = Assert.Single(rt.FindObjectsOfType<MeshRenderer>());
        Assert.Equal(type, renderer.Primitive);
        Assert.Equal(new Color(200, 40, 30), renderer.Material.Color);
        Assert.True(renderer.IsActiveAndEnabled);
    }
}
