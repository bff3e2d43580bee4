using System.Numerics;

namespace TransitDrive.Engine.Desktop.Tests;

public class PrimitiveTexCoordTests
{
    [Fact]
    public void Top_faces_show_the_picture_top_towards_plus_z_and_left_to_right_along_plus_x()
    {
        var up = Vector3.UnitY;
        Assert.Equal(new Vector2(0, 0), PrimitiveMeshes.Planar(new Vector3(-0.5f, 0, 0.5f), up));
        Assert.Equal(new Vector2(1, 1), PrimitiveMeshes.Planar(new Vector3(0.5f, 0, -0.5f), up));
    }

    [Fact]
    public void Side_faces_are_upright_and_unmirrored_for_a_viewer_outside()
    {
        // Looking at the +Z face from outside (towards -Z), +X is on the viewer's left.
        var front = Vector3.UnitZ;
        Assert.Equal(new Vector2(0, 0), PrimitiveMeshes.Planar(new Vector3(0.5f, 0.5f, 0.5f), front));
        Assert.Equal(new Vector2(1, 1), PrimitiveMeshes.Planar(new Vector3(-0.5f, -0.5f, 0.5f), front));
        // Looking at the -Z face from outside (towards +Z), +X is on the right.
        Assert.Equal(new Vector2(0, 0), PrimitiveMeshes.Planar(new Vector3(-0.5f, 0.5f, -0.5f), -front));
    }
}
