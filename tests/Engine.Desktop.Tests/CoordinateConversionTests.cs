/*
 * Checks the step from the engine's coordinates, where a camera looking along +Z has +X on its
 * right, to Raylib's right-handed ones, which the tests show as a change of sign on Z. Points,
 * model matrices and triangle winding must all agree on that mirroring, or the picture would come
 * out reversed, misplaced or inside out.
 */
using System.Numerics;
using Raylib_cs;

namespace TransitDrive.Engine.Desktop.Tests;

public class CoordinateConversionTests
{
    /// <summary>Screen x of a world point for a camera given in engine coordinates, via Raylib's right-handed look-at.</summary>
    private static float ViewX(Vector3 eye, Vector3 target, Vector3 point)
    {
        // A right-handed view looks down its own -Z with +X to the right, so a positive result
        // means right of centre on screen.
        var view = Matrix4x4.CreateLookAt(CoordinateConversion.ToRaylib(eye), CoordinateConversion.ToRaylib(target), Vector3.UnitY);
        return Vector3.Transform(CoordinateConversion.ToRaylib(point), view).X;
    }

    [Fact]
    public void Plus_x_is_right_of_centre_for_a_camera_looking_along_plus_z()
    {
        Assert.True(ViewX(Vector3.Zero, Vector3.UnitZ, new Vector3(3, 0, 10)) > 0);
        Assert.True(ViewX(new Vector3(0, 6, -10), Vector3.Zero, new Vector3(3, 0.5f, 0)) > 0);
        Assert.True(ViewX(new Vector3(0, 6, -10), Vector3.Zero, new Vector3(-3, 0.5f, 0)) < 0);
    }

    [Fact]
    public void Converted_model_places_vertices_where_the_engine_transform_does()
    {
        var model = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f) *
                    Matrix4x4.CreateTranslation(5, -1, 7);
        var rl = CoordinateConversion.ToRaylibModel(model);
        foreach (var v in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.5f) })
        {
            var expected = CoordinateConversion.ToRaylib(Vector3.Transform(v, model));
            // Both routes must meet: transform in engine space and then convert, or convert the
            // matrix and apply it to the unconverted vertex.
            var actual = CoordinateConversion.TransformColumn(rl, v);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{v}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void Translation_lands_where_raylib_puts_it()
    {
        // Raylib's own translation matrix fixes which layout DrawMesh reads.
        var rl = CoordinateConversion.ToRaylibModel(Matrix4x4.CreateTranslation(1, 2, 3));
        var expected = Raymath.MatrixTranslate(1, 2, -3);
        Assert.Equal((expected.M14, expected.M24, expected.M34, expected.M44), (rl.M14, rl.M24, rl.M34, rl.M44));
    }

    [Fact]
    public void Mirroring_flips_winding_unless_the_transform_mirrors_too()
    {
        // The conversion mirrors once, which reverses winding. A scale of -2 on X mirrors again,
        // and the two cancel.
        Assert.False(CoordinateConversion.KeepsWinding(Matrix4x4.CreateScale(2, 1, 3)));
        Assert.True(CoordinateConversion.KeepsWinding(Matrix4x4.CreateScale(-2, 1, 3)));
    }
}
