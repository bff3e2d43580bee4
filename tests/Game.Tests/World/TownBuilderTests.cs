/*
 * Checks the town that TownBuilder makes from a layout: what is solid, which ground stays clear,
 * how grass, paving, shadows and foliage lie, and which renderers are marked static. xUnit hands
 * one fixture to each test here, so they share a single built town, its runtime and its physics
 * world. Positions of the built objects are compared with what the layout says about the same
 * spot. The test that adds its own furniture removes it at the end, and the last one builds a
 * second town to compare.
 */
using System.Numerics;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Tests.World;

public sealed class TownBuilderTests : IClassFixture<BuiltTownFixture>
{
    private readonly BuiltTown _t;

    public TownBuilderTests(BuiltTownFixture fixture) => _t = fixture.Town;

    [Fact]
    public void Every_building_is_solid_and_stands_off_the_roads()
    {
        Assert.True(_t.Town.Buildings.Count > 80, $"only {_t.Town.Buildings.Count} buildings");
        foreach (var b in _t.Town.Buildings)
        {
            Assert.NotNull(b.GetComponent<BoxCollider>());
            var p = b.Transform.Position;
            // Corners pulled in a hair: a wall may stand right on the edge of open ground.
            var half = b.Transform.LossyScale / 2f - new Vector3(0.05f);
            // No corner of a footprint reaches a carriageway.
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                Assert.False(_t.Layout.IsDrivable(p.X + sx * half.X, p.Z + sz * half.Z), $"{b.Name} at ({p.X}, {p.Z}) reaches onto drivable ground");
        }
    }

    [Fact]
    public void Roads_carry_no_colliders_and_nothing_solid_stands_on_a_carriageway()
    {
        Assert.NotEmpty(_t.Town.RoadSurfaces);
        foreach (var road in _t.Town.RoadSurfaces) Assert.Empty(road.GetComponentsInChildren<Collider>(true));
        foreach (var solid in _t.Town.Solids)
        {
            // Only the centre of each solid is tested here, while the building test above tries
            // four corners.
            var p = solid.Transform.Position;
            Assert.False(_t.Layout.IsCarriageway(p.X, p.Z), $"'{solid.GameObject.Name}' stands on the road at ({p.X:0.#}, {p.Z:0.#})");
        }
    }

    [Theory]
    [InlineData(0f, -53.5f, 1f, 0f)]    // along the avenue south of the park, east
    [InlineData(-3.5f, -140f, 0f, 1f)]  // up the middle street, north
    [InlineData(-196.5f, 140f, 0f, -1f)] // down the west ring road, south
    public void A_long_straight_run_down_a_lane_meets_nothing(float x, float z, float dx, float dz)
    {
        // The ray runs 250 m at height 0, so the first row covers x 0 to 250 and the second z -140
        // to 110.
        var hit = _t.Runtime.Physics.Raycast(new Vector3(x, 0, z), new Vector3(dx, 0, dz), 250f, out var info);
        // The hit details are read only after a hit, because a miss may leave no object to name.
        Assert.False(hit, hit ? $"hit '{info.GameObject.Name}' at {info.Point}" : "");
    }

    [Fact]
    public void The_parking_bays_of_the_lot_and_the_yard_are_free_and_inside_their_areas()
    {
        var found = new List<Collider>();
        foreach (var bay in _t.Layout.BusBays.Concat(_t.Layout.TruckBays).Concat(_t.Layout.LoadingBays))
        {
            Assert.Contains(_t.Layout.ParkingAreas, a => a.Contains(bay.X, bay.Z));
            // The circle's radius is half the bay's width, so it spans the bay from side to side
            // but does not reach the ends of a longer bay.
            Assert.Equal(0, _t.Runtime.Physics.OverlapCircle(new Vector3(bay.X, 0, bay.Z), bay.Width / 2f, found));
        }
    }

    [Fact]
    public void The_scene_is_lit_fogged_and_small_enough_to_draw_every_frame()
    {
        Assert.NotNull(_t.Town.Sun);
        Assert.True(_t.Runtime.Rendering.Fog);
        // The lower bound catches a town that came out nearly empty, the upper one a town too
        // costly to draw.
        Assert.InRange(_t.Town.PrimitiveCount, 1000, 4000);
        // Blob shadows must sit above whatever they lie on, or they flicker through it.
        var shadows = _t.Town.Root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name == "Shadow").ToList();
        Assert.NotEmpty(shadows);
        foreach (var s in shadows)
        {
            var p = s.Transform.Position;
            // The height is looked up under each shadow's own centre, so one on a pavement is held
            // to a different floor from one on a road.
            Assert.True(p.Y >= _t.Layout.SurfaceHeight(p.X, p.Z) + 0.02f, $"shadow at {p} lies in its surface");
            Assert.True(s.Material.Color.A < 255, "shadows are translucent");
        }
    }

    [Fact]
    public void Grass_shows_wherever_no_paving_does_and_never_under_it()
    {
        // Full opacity is required so that translucent planes are not taken for ground or paving.
        var planes = _t.Town.Root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Primitive == PrimitiveType.Plane && r.Material.Color.A == 255).ToList();
        var grass = planes.Where(r => r.GameObject.Name == "Ground").ToList();
        var paving = planes.Where(r => r.Transform.Position.Y >= TownLayout.RoadLevel).ToList();
        // Takes the point into the plane's own space, where the plane spans -0.5 to 0.5, so its
        // scale and rotation are allowed for. A plane 10 m wide centred at x 20 covers x 24, which
        // becomes 0.4, but not x 26, which becomes 0.6.
        static bool Covers(MeshRenderer r, float x, float z)
        {
            Matrix4x4.Invert(r.Transform.LocalToWorldMatrix, out var inverse);
            var local = Vector3.Transform(new Vector3(x, r.Transform.Position.Y, z), inverse);
            return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
        }
        var l = _t.Layout;
        var paved = (MinX: l.MinX - l.Corridor, MaxX: l.MaxX + l.Corridor, MinZ: l.MinZ - l.Corridor, MaxZ: l.MaxZ + l.Corridor);
        var samples = new List<Vector2>();
        // Finely over the paved town and a margin round it; coarsely out to the horizon.
        for (var x = paved.MinX - 12f; x <= paved.MaxX + 12f; x += 2.9f)
        for (var z = paved.MinZ - 12f; z <= paved.MaxZ + 12f; z += 2.9f)
            samples.Add(new Vector2(x, z));
        // This makes 33 by 33 points, 150 m apart, around the town's centre.
        for (var x = -2400f; x <= 2400f; x += 150f)
        for (var z = -2400f; z <= 2400f; z += 150f)
            samples.Add(new Vector2(x, z) + new Vector2(l.Center.X, l.Center.Z));
        foreach (var p in samples)
        {
            var pieces = grass.Count(g => Covers(g, p.X, p.Y));
            Assert.True(pieces <= 1, $"{pieces} pieces of grass overlap at ({p.X:0.#}, {p.Y:0.#})");
            // Samples are two-dimensional, so p.Y holds the world z.
            var inTown = p.X >= paved.MinX && p.X <= paved.MaxX && p.Y >= paved.MinZ && p.Y <= paved.MaxZ;
            // Without grass the point must lie in the town and under paving. One piece of grass is
            // accepted outside the town and in a strip 8 m wide inside its edge, but no deeper.
            if (pieces == 0)
            {
                Assert.True(inTown, $"no grass beyond the town at ({p.X:0.#}, {p.Y:0.#})");
                Assert.True(paving.Any(r => Covers(r, p.X, p.Y)), $"a hole in the ground at ({p.X:0.#}, {p.Y:0.#})");
            }
            // Well inside the paving, grass would only be painted over.
            else if (p.X > paved.MinX + 8f && p.X < paved.MaxX - 8f && p.Y > paved.MinZ + 8f && p.Y < paved.MaxZ - 8f)
                Assert.Fail($"grass under the paving at ({p.X:0.#}, {p.Y:0.#})");
        }
    }

    [Fact]
    public void Every_drawn_crown_lies_within_a_sphere_the_town_answers_with()
    {
        var foliage = _t.Town.Root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name == "Foliage").ToList();
        Assert.True(foliage.Count > 200, $"only {foliage.Count} foliage balls");
        var listed = _t.Runtime.FindObjectOfType<TreeCrowns>()!.Spheres;
        foreach (var f in foliage)
        {
            var p = f.Transform.Position;
            var half = f.Transform.LossyScale / 2f;
            // The longest half axis stands for the whole ball, so a flattened one is judged as a
            // full sphere. With a reach of 1 and a centre 0.5 away, it just fits a sphere of
            // radius 1.5.
            var reach = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
            Assert.Contains(listed, c => Vector3.Distance(c.Center, p) + reach <= c.Radius + 1e-3f);
        }
    }

    [Fact]
    public void The_whole_town_is_scenery_to_merge_but_nothing_under_a_moving_body()
    {
        Assert.All(_t.Town.Root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Static, $"{r} is not static"));

        // A piece of street furniture given a body that can be knocked over stays out of the merge.
        var rt = _t.Runtime;
        var root = rt.CreateObject("Furniture");
        var post = PrimitivePieces.Post(rt, root, "Lamp post", 0, 0, 0, 0.2f, 6f, PrimitivePieces.Mat(Color.White));
        PrimitivePieces.Box(rt, post, "Lamp", new Vector3(0, 6, 0), Vector3.One, PrimitivePieces.Mat(Color.White));
        // The body sits on the post alone, yet the lamp below it must stay out of the merge too.
        post.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Dynamic);
        var bench = PrimitivePieces.Box(rt, root, "Bench", new Vector3(3, 0, 0), Vector3.One, PrimitivePieces.Mat(Color.White));
        bench.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Static);
        // The bodies have to be attached before this call, since they decide which renderers get
        // marked.
        TownBuilder.MarkStatic(root);
        Assert.All(post.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Static, $"{r} under a dynamic body was merged"));
        Assert.True(bench.GetComponent<MeshRenderer>()!.Static);
        // The runtime is shared with the other tests, so the furniture must not stay behind.
        rt.DestroyImmediate(root);
    }

    [Fact]
    public void The_same_layout_builds_the_same_town()
    {
        using var again = new BuiltTown();
        Assert.Equal(_t.Town.PrimitiveCount, again.Town.PrimitiveCount);
        // The sequences are compared in order, so the same buildings listed in a different order
        // would fail.
        Assert.Equal(_t.Town.Buildings.Select(b => b.Transform.Position), again.Town.Buildings.Select(b => b.Transform.Position));
    }
}

public sealed class BuiltTownFixture : IDisposable
{
    public BuiltTown Town { get; } = new();
    public void Dispose() => Town.Dispose();
}
