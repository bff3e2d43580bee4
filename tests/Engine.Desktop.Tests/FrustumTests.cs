using System.Numerics;

namespace TransitDrive.Engine.Desktop.Tests;

public class FrustumTests
{
    // At the origin looking along +Z, 60° high, 16:9: at 10 m the view is ±5.77 m high and ±10.26 m wide.
    private static readonly Frustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]       // straight ahead
    [InlineData(10.6f, 0, 10, 0.5f, true)]   // centre just outside the right edge, the box reaching in
    [InlineData(-10.6f, 0, 10, 0.5f, true)]  // the same on the left
    [InlineData(0, 6f, 10, 0.5f, true)]      // pokes down into the top edge
    [InlineData(12f, 0, 10, 0.5f, false)]    // wholly right of the view
    [InlineData(-12f, 0, 10, 0.5f, false)]   // wholly left
    [InlineData(0, 7.5f, 10, 0.5f, false)]   // wholly above
    [InlineData(0, -7.5f, 10, 0.5f, false)]  // wholly below
    [InlineData(0, 0, -5, 0.5f, false)]      // behind the camera
    [InlineData(0, 0, 0, 0.5f, true)]        // round the eye itself, reaching past the near plane
    [InlineData(0, 0, -0.3f, 0.5f, false)]   // wholly short of the near plane
    [InlineData(0, 0, 101, 0.5f, false)]     // beyond the far plane
    [InlineData(0, 0, 100.4f, 0.5f, true)]   // straddling it
    [InlineData(0, 0, -200, 250f, true)]     // a huge box behind that reaches past the eye
    public void Keeps_what_may_be_seen_and_drops_what_cannot(float x, float y, float z, float half, bool seen) =>
        Assert.Equal(seen, View.Intersects(new Vector3(x, y, z), new Vector3(half)));

    [Fact]
    public void Works_for_a_turned_camera_in_either_handedness()
    {
        // Looking along -X from (50, 2, 0): a box 20 m in front is seen, one 20 m behind is not;
        // 20 m out the view is ±20.5 m wide and ±11.5 m high.
        var view = new Frustum(new Vector3(50, 2, 0), -Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(view.Intersects(new Vector3(30, 2, 0), Vector3.One));
        Assert.False(view.Intersects(new Vector3(70, 2, 0), Vector3.One));
        Assert.True(view.Intersects(new Vector3(30, 2, 21f), Vector3.One));
        Assert.True(view.Intersects(new Vector3(30, 2, -21f), Vector3.One));
        Assert.False(view.Intersects(new Vector3(30, 2, 24f), Vector3.One));
        Assert.False(view.Intersects(new Vector3(30, 15.5f, 0), Vector3.One));
    }

    public static TheoryData<Matrix4x4> Models => new()
    {
        Matrix4x4.CreateTranslation(3, 4, 5),
        Matrix4x4.CreateScale(0.2f, 7f, 0.2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 3.5f, -4),
        Matrix4x4.CreateScale(4, 1, 2) * Matrix4x4.CreateRotationX(MathF.PI / 4) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-2, 6, 1),
        // Scaled after turning: the axes are skewed.
        Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateTranslation(1, 1, 1),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void The_bounds_of_a_unit_shape_hold_all_of_it(Matrix4x4 model)
    {
        Frustum.UnitBounds(model, out var c, out var e);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, model);
            Assert.True(Vector3.Abs(p - c).X <= e.X + 1e-4f && Vector3.Abs(p - c).Y <= e.Y + 1e-4f && Vector3.Abs(p - c).Z <= e.Z + 1e-4f,
                $"corner {p} outside {c} ± {e}");
        }
    }
}
