using System.Numerics;

namespace TransitDrive.Engine.Desktop.Tests;

public class OcclusionTests
{
    private static Matrix4x4 Box(Vector3 center, Vector3 size, float yaw = 0f) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center);

    /// <summary>A driver's view along +Z with a wall 20 m wide and 12 m high across the road 30 m ahead.</summary>
    private static Occlusion Street(params Matrix4x4[] walls)
    {
        var o = new Occlusion();
        o.Begin(new Vector3(0, 2, 0), Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f);
        foreach (var w in walls) o.AddBox(w);
        return o;
    }

    private static readonly Matrix4x4 Wall = Box(new Vector3(0, 6, 30), new Vector3(20, 12, 4));

    [Theory]
    [InlineData(0, 3, 60, 3, true)]        // a tree well behind the wall
    [InlineData(0, 3, 28, 1f, false)]      // reaching out of the wall's face
    [InlineData(0, 3, 20, 3, false)]       // in front of it
    [InlineData(0, 14, 80, 3, true)]       // as high as the wall's top, but far enough behind
    [InlineData(0, 40, 80, 3, false)]      // high enough to show over it
    [InlineData(25, 3, 60, 3, false)]      // behind, but showing past its end
    [InlineData(12, 3, 60, 3, true)]       // past its end, but hidden by the angle
    [InlineData(6, 3, 200, 3, true)]       // far behind, still within its shadow
    [InlineData(0, 3, 60, 40, false)]      // a patch too big for the wall to hide
    [InlineData(0, 3, -10, 3, false)]      // behind the eye
    public void Hides_only_what_lies_wholly_behind_a_wall(float x, float y, float z, float half, bool hidden) =>
        Assert.Equal(hidden, Street(Wall).Hides(new Vector3(x, y, z), new Vector3(half)));

    [Fact]
    public void A_gap_between_two_walls_hides_nothing_seen_through_it()
    {
        // Two halves of the wall with a 0.4 m gap: from 30 m about a tenth of a coarse cell.
        var left = Box(new Vector3(-5.1f, 6, 30), new Vector3(9.8f, 12, 4));
        var right = Box(new Vector3(5.1f, 6, 30), new Vector3(9.8f, 12, 4));
        var o = Street(left, right);
        Assert.False(o.Hides(new Vector3(0, 3, 90), new Vector3(0.5f)));
        // Behind either half alone it is hidden.
        Assert.True(o.Hides(new Vector3(-6, 3, 90), new Vector3(0.5f)));
        Assert.True(o.Hides(new Vector3(6, 3, 90), new Vector3(0.5f)));
    }

    [Fact]
    public void A_turned_wall_and_a_wall_reaching_behind_the_eye()
    {
        // Turned 30° it still hides what is straight behind it.
        Assert.True(Street(Box(new Vector3(0, 6, 30), new Vector3(20, 12, 4), 0.5f)).Hides(new Vector3(0, 3, 70), new Vector3(2)));
        // A wall the eye stands beside, running past it, hides nothing (it cannot be drawn into the picture).
        Assert.False(Street(Box(new Vector3(3, 6, 0), new Vector3(1, 12, 80))).Hides(new Vector3(20, 3, 30), new Vector3(2)));
        // Nothing added: nothing hidden.
        Assert.False(Street().Hides(new Vector3(0, 3, 60), new Vector3(1)));
    }
}
