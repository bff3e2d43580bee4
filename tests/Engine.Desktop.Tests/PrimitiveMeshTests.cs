using System.Numerics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Desktop.Tests;

public class PrimitiveMeshTests
{
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        for (var i = 0; i < PrimitiveMeshes.CylinderSlices.Length; i++) data.Add("cylinder", i);
        for (var i = 0; i < PrimitiveMeshes.SphereDetail.Length; i++) data.Add("sphere", i);
        return data;
    }

    private static PrimitiveMeshes.Shape Make(string kind, int level) => kind == "cylinder"
        ? PrimitiveMeshes.Cylinder(PrimitiveMeshes.CylinderSlices[level])
        : PrimitiveMeshes.Sphere(PrimitiveMeshes.SphereDetail[level].Rings, PrimitiveMeshes.SphereDetail[level].Slices);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Round_shapes_are_unit_sized_face_outwards_and_wrap_their_picture_once(string kind, int level)
    {
        var s = Make(kind, level);
        foreach (var p in s.Positions)
        {
            Assert.InRange(p.Y, -0.5001f, 0.5001f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.5001f);
        }
        var area = 0f;
        for (var t = 0; t < s.Indices.Length; t += 3)
        {
            var (a, b, c) = (s.Indices[t], s.Indices[t + 1], s.Indices[t + 2]);
            // Counter-clockwise seen from outside: the face points away from the axis (or the cap's centre), as its vertex normals do.
            var face = Vector3.Cross(s.Positions[b] - s.Positions[a], s.Positions[c] - s.Positions[a]);
            var centroid = (s.Positions[a] + s.Positions[b] + s.Positions[c]) / 3f;
            var cap = kind == "cylinder" && MathF.Abs(s.Normals[a].Y) > 0.5f;
            var outward = cap ? new Vector3(0, centroid.Y, 0) : kind == "cylinder" ? centroid with { Y = 0 } : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, s.Normals[a] + s.Normals[b] + s.Normals[c]) > 0, $"triangle {t / 3} disagrees with its normals");
            // No triangle spans the picture's seam: its u values stay within one wrap.
            var us = new[] { s.TexCoords[a].X, s.TexCoords[b].X, s.TexCoords[c].X };
            if (!cap) Assert.True(us.Max() - us.Min() <= 0.5f, $"triangle {t / 3} smears the picture across the seam");
            area += face.Length() / 2f;
        }
        // Closed, with nothing doubled: the surface area of the unit shape (less what the facets cut off).
        var expected = kind == "cylinder" ? MathF.PI + 2 * MathF.PI * 0.25f : MathF.PI;
        Assert.InRange(area, expected * 0.8f, expected * 1.0001f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cylinder, 0.18f, 7f, 0)]    // a lamp post: the fewest sides
    [InlineData(PrimitiveType.Cylinder, 9f, 0.7f, 4)]     // a fountain basin: all of them
    [InlineData(PrimitiveType.Cylinder, 0.6f, 40f, 1)]    // height does not round a cylinder
    [InlineData(PrimitiveType.Sphere, 0.3f, 0.3f, 0)]     // a head
    [InlineData(PrimitiveType.Sphere, 300f, 100f, 3)]     // a hill
    [InlineData(PrimitiveType.Box, 300f, 300f, 0)]        // boxes have one level
    public void Detail_follows_the_size_in_the_world(PrimitiveType type, float width, float height, int level)
    {
        var model = Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(5, 1, 5);
        Assert.Equal(level, PrimitiveMeshes.Detail(type, model));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_stated_error_bounds_how_far_the_facets_lie_inside_the_true_surface(string kind, int level)
    {
        var type = kind == "cylinder" ? PrimitiveType.Cylinder : PrimitiveType.Sphere;
        var s = Make(kind, level);
        foreach (var size in new[] { 0.3f, 2.4f, 40f })
        {
            var model = Matrix4x4.CreateScale(size, kind == "cylinder" ? 3f : size, size);
            var worst = 0f;
            for (var t = 0; t < s.Indices.Length; t += 3)
            {
                var (a, b, c) = (s.Positions[s.Indices[t]], s.Positions[s.Indices[t + 1]], s.Positions[s.Indices[t + 2]]);
                // A cylinder's caps are flat: only its sides round off.
                if (kind == "cylinder" && MathF.Abs(s.Normals[s.Indices[t]].Y) > 0.5f) continue;
                for (var i = 0; i <= 4; i++)
                for (var j = 0; i + j <= 4; j++)
                {
                    var p = (a * (4 - i - j) + b * i + c * j) / 4f * size;
                    var reach = kind == "cylinder" ? new Vector2(p.X, p.Z).Length() : p.Length();
                    worst = Math.Max(worst, size / 2f - reach);
                }
            }
            var stated = PrimitiveMeshes.Error(type, level, model);
            Assert.True(worst <= stated * 1.0001f + 1e-6f, $"{kind} {level} at {size} m: facets {worst} m inside, stated {stated} m");
            Assert.True(stated <= worst * 2f, $"{kind} {level} at {size} m: stated {stated} m, far above the facets' {worst} m");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 3f, 0.03f)]     // a tree's crown from about 40 m
    [InlineData(PrimitiveType.Sphere, 3f, 0.25f)]     // and from 300 m
    [InlineData(PrimitiveType.Sphere, 300f, 0.25f)]   // a hill stays as it is
    [InlineData(PrimitiveType.Cylinder, 9f, 0.12f)]   // a fountain basin
    [InlineData(PrimitiveType.Cylinder, 0.18f, 0.25f)] // a lamp post has no fewer sides to give
    [InlineData(PrimitiveType.Box, 30f, 0.25f)]
    public void A_coarser_detail_stays_within_its_budget_and_is_never_finer_than_the_size_asks(PrimitiveType type, float size, float budget)
    {
        var model = Matrix4x4.CreateScale(size, size, size) * Matrix4x4.CreateTranslation(5, 1, 5);
        var own = PrimitiveMeshes.Detail(type, model);
        var level = PrimitiveMeshes.Within(type, model, budget);
        Assert.InRange(level, 0, own);
        if (level < own) Assert.True(PrimitiveMeshes.Error(type, level, model) <= budget);
        // The coarsest that fits: one level fewer would break the budget.
        if (level > 0) Assert.True(PrimitiveMeshes.Error(type, level - 1, model) > budget);
    }

    [Fact]
    public void Only_the_see_through_build_of_the_lit_shader_discards()
    {
        Assert.Contains("discard", Shaders.LitFragment(discardClear: true));
        Assert.DoesNotContain("discard", Shaders.LitFragment(discardClear: false));
    }
}
