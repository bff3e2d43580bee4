/*
 * Fills the park block with two footpaths crossing at a fountain square, a hedge round the edge, a
 * pond, flower beds, trees and benches. Build measures nearly everything from the centre cx, cz: a
 * larger area moves the quadrants' contents outward but leaves the fountain, pond and beds at
 * their fixed sizes. The hedges and the fountain basin go into k.Town.Solids here, while trees,
 * benches and bins are handed to shared helpers.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;
using static TransitDrive.Game.World.TownTreesAndProps;

namespace TransitDrive.Game.World;

/// <summary>The park: lawns, hedges, footpaths, the fountain, a pond, flower beds, trees and benches.</summary>
internal static class TownPark
{
    internal static void Build(TownBuildContext k, GroundRect area)
    {
        var parent = k.Rt.CreateObject("Park", k.Town.Root);
        Flat(k.Rt, parent, "Lawn", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ,
            Mat(new Color(235, 255, 225), TownTextures.Grass, area.SizeX / 6f, area.SizeZ / 6f, name: "lawn"));
        var cx = area.CenterX;
        var cz = area.CenterZ;
        // Hedges round the edge with a gap in the middle of each side for the footpaths.
        const float gap = 5f, thick = 1f, high = 1.2f;
        foreach (var (alongX, fixedCoord) in new[] { (true, area.MinZ + 0.8f),
            (true, area.MaxZ - 0.8f), (false, area.MinX + 0.8f), (false, area.MaxX - 0.8f) })
        {
            // Each side becomes two hedges split round mid. On a default side along x, lo is -88.7
            // and mid is -50, so the first runs to -52.5: length 36.2, centred at -70.6. The gap
            // of 5 leaves 0.75 free on each side of a footpath 3.5 wide.
            var (lo, hi, mid) = alongX ? (area.MinX + 0.3f, area.MaxX - 0.3f, cx) : (area.MinZ + 0.3f, area.MaxZ - 0.3f, cz);
            foreach (var (a, b) in new[] { (lo, mid - gap / 2f), (mid + gap / 2f, hi) })
            {
                var m = (a + b) / 2f;
                var len = b - a;
                var hedge = alongX
                    ? Block(k.Rt, parent, "Hedge", m, fixedCoord, PavementTop, new Vector3(len, high, thick), k.Hedge)
                    : Block(k.Rt, parent, "Hedge", fixedCoord, m, PavementTop, new Vector3(thick, high, len), k.Hedge);
                k.Town.Solids.Add(Solid(hedge));
            }
        }
        // The paths cross and the square covers their meeting, so each layer lies 2 mm above the
        // one before. At equal heights the overlapping surfaces would flicker.
        Flat(k.Rt, parent, "Footpath", cx, PavementTop + 0.01f, cz, 3.5f, area.SizeZ - 1f, k.Sand);
        Flat(k.Rt, parent, "Footpath", cx, PavementTop + 0.012f, cz, area.SizeX - 1f, 3.5f, k.Sand);
        Flat(k.Rt, parent, "Square", cx, PavementTop + 0.014f, cz, 16f, 16f, k.Tiled(TownTextures.Paving, 8f, 8f));

        // The fountain.
        var basin = Post(k.Rt, parent, "Fountain basin", cx, cz, PavementTop, 9f, 0.7f, k.Stone);
        // The water's top, at 0.75, is 5 cm above the basin's rim at 0.7; any lower than the rim
        // and the basin would hide it.
        Post(k.Rt, parent, "Fountain water", cx, cz, PavementTop + 0.55f, 8.2f, 0.2f, k.Water);
        Post(k.Rt, parent, "Fountain column", cx, cz, PavementTop, 0.9f, 2.6f, k.Stone);
        Post(k.Rt, parent, "Fountain bowl", cx, cz, PavementTop + 2.4f, 2.6f, 0.3f, k.Stone);
        Sphere(k.Rt, parent, "Fountain spray", new Vector3(cx, PavementTop + 3.1f, cz),
            new Vector3(1.4f, 1.2f, 1.4f), Mat(new Color(200, 230, 255, 150), unlit: true, name: "spray"));
        // One collider on the basin is enough, because the water, column and bowl all stand within
        // its circle.
        k.Town.Solids.Add(basin.AddComponent<CircleCollider>(c => c.Radius = 0.5f));

        // A pond and flower beds in the quadrants, trees round them.
        var q = new Vector2(area.SizeX / 4f, area.SizeZ / 4f);
        // The pond takes the north-west quadrant and the beds the south-east, a quarter of the
        // park's size from the centre: 19.5 each way by default.
        Post(k.Rt, parent, "Pond", cx - q.X, cz + q.Y, PavementTop, 16f, 0.06f, k.Water);
        // The edge is 1 wider than the pond but 2 cm lower, so it shows only as a sand rim 0.5
        // wide.
        Post(k.Rt, parent, "Pond edge", cx - q.X, cz + q.Y, PavementTop, 17f, 0.04f, k.Sand);
        Color[] flowers = [new(220, 70, 90), new(250, 200, 60), new(180, 90, 200), new(250, 250, 250)];
        for (var i = 0; i < 4; i++)
        {
            // Parity picks west or east and i < 2 picks south or north: bed 2 lies 5 west and 5
            // north of the quadrant's middle. The same index picks the colour, so flowers needs an
            // entry for each pass.
            var bx = cx + q.X + (i % 2 == 0 ? -5f : 5f);
            var bz = cz - q.Y + (i < 2 ? -5f : 5f);
            Post(k.Rt, parent, "Flower bed", bx, bz, PavementTop, 5f, 0.35f, Mat(flowers[i], name: "flowers"));
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            for (var i = 0; i < 5; i++)
            {
                // The signs sx and sz choose the quadrant; the distance runs from 6 to 34 by
                // default, which stops 5 short of the park's edge.
                var tx = cx + sx * k.Range(6f, area.SizeX / 2f - 5f);
                var tz = cz + sz * k.Range(6f, area.SizeZ / 2f - 5f);
                // Keep clear of the paths and the pond.
                if (MathF.Abs(tx - cx) < 4f || MathF.Abs(tz - cz) < 4f) continue;
                // A rejected point is dropped, not drawn again, so five trees per quadrant is a
                // ceiling. The limit of 10 keeps trunks 2 clear of the pond, whose radius is 8.
                if (Vector2.Distance(new Vector2(tx, tz), new Vector2(cx - q.X, cz + q.Y)) < 10f) continue;
                Tree(k, parent, tx, tz, PavementTop, k.Range(1f, 1.5f));
            }
        }
        // Each yaw points across the footpath beside the bench: at cx + 3 it is 270, west towards
        // the path. A bench moved to the other side must be turned by 180.
        foreach (var (bx, bz, yaw) in new[] { (cx + 3f, cz + 12f, 270f), (cx - 3f, cz - 12f, 90f),
            (cx + 12f, cz - 3f, 0f), (cx - 12f, cz + 3f, 180f), (cx + 3f, cz - 24f, 270f), (cx - 3f, cz + 24f, 90f) })
        {
            Bench(k, parent, bx, bz, yaw);
            // A bin at the bench's end.
            var along = new Vector2(MathF.Cos(yaw * MathUtil.Deg2Rad), -MathF.Sin(yaw * MathUtil.Deg2Rad));
            // The vector runs along the bench, not out from its front: yaw 270 gives (0, 1), so
            // that bin stands 1.4 to the north.
            AddProp(k, Furniture.Bin(k.Rt, parent, new Vector3(bx + along.X * 1.4f, PavementTop, bz + along.Y * 1.4f), k.BinBody, k.BinLid));
        }
    }
}
