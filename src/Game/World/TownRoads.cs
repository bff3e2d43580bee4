/*
 * Draws the road grid from the layout's street and avenue lines. Build lays a square at each
 * crossing of the two, then calls Segment for each stretch between neighbouring junctions; a
 * stretch stops at the edges of its squares, so asphalt is not laid twice. Junctions, roads and
 * crossings are recorded in k.Town.RoadSurfaces, while pavements and kerbs are only drawn.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;

namespace TransitDrive.Game.World;

/// <summary>Carriageways and junctions, with their crossings, pavements and kerbs.</summary>
internal static class TownRoads
{
    internal static void Build(TownBuildContext k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Roads", k.Town.Root);
        // The square spans road and both pavements, 22 by default, matching the junctions in the
        // layout's DrivableAreas.
        var junction = layout.Corridor * 2f;
        foreach (var x in layout.StreetX)
        foreach (var z in layout.AvenueZ)
            k.Town.RoadSurfaces.Add(Flat(k.Rt, parent, "Junction", x, RoadY, z, junction,
                junction, k.Tiled(TownTextures.Asphalt, junction / 4f, junction / 4f)));

        // East-west segments between the streets, then north-south ones between the avenues.
        foreach (var z in layout.AvenueZ)
            for (var i = 0; i + 1 < layout.StreetX.Count; i++)
                Segment(k, parent, new Vector2(layout.StreetX[i], z), new Vector2(layout.StreetX[i + 1], z));
        foreach (var x in layout.StreetX)
            for (var j = 0; j + 1 < layout.AvenueZ.Count; j++)
                Segment(k, parent, new Vector2(x, layout.AvenueZ[j]), new Vector2(x, layout.AvenueZ[j + 1]));
    }

    /// <summary>The carriageway between two junction centres, with its crossings, pavements and kerbs.</summary>
    internal static void Segment(TownBuildContext k, GameObject parent, Vector2 from, Vector2 to)
    {
        // The two centres must differ and lie more than two corridors apart, or the direction is
        // undefined or the ends pass each other. Going from x = -200 to -100 gives along (1, 0),
        // right (0, -1) and yaw 90; trimming 11 at each end leaves a length of 78.
        var layout = k.L;
        var along = Vector2.Normalize(to - from);
        var right = new Vector2(along.Y, -along.X);
        var yaw = MathF.Atan2(along.X, along.Y) * MathUtil.Rad2Deg;
        var a = from + along * layout.Corridor;
        var b = to - along * layout.Corridor;
        var length = Vector2.Distance(a, b);
        var mid = (a + b) / 2f;

        k.Town.RoadSurfaces.Add(Flat(k.Rt, parent, "Road", mid.X, RoadY, mid.Y, layout.RoadWidth, length,
            k.Tiled(TownTextures.Road, 1f, length / TownTextures.RoadTileLength), yaw));
        // Each crossing is 2.8 deep and centred 2.2 in, so it covers 0.8 to 3.6 from the
        // junction's edge.
        foreach (var end in new[] { a + along * 2.2f, b - along * 2.2f })
            k.Town.RoadSurfaces.Add(Flat(k.Rt, parent, "Crossing", end.X, CrossingY, end.Y, layout.RoadWidth - 1.2f, 2.8f, k.Crossing, yaw));

        var paving = k.Tiled(TownTextures.Paving, layout.PavementWidth / 2f, length / 2f);
        foreach (var side in new[] { 1f, -1f })
        {
            // By default the pavement's centre is 7 + 2 = 9 from the centre line, so its inner
            // edge meets the carriageway.
            var centre = mid + right * side * (layout.HalfRoad + layout.PavementWidth / 2f);
            Flat(k.Rt, parent, "Pavement", centre.X, PavementTop, centre.Y, layout.PavementWidth, length, paving, yaw);
            var kerb = mid + right * side * (layout.HalfRoad + 0.1f);
            Box(k.Rt, parent, "Kerb", new Vector3(kerb.X, 0.065f, kerb.Y), new Vector3(0.3f, 0.13f, length + 0.3f), k.Kerb, yaw);
            // Kerbs turn the corner at each end of the pavement.
            foreach (var (end, dir) in new[] { (a, 1f), (b, -1f) })
            {
                // dir turns the shift inward at both ends: along at a, against it at b. The box's
                // width is the pavement's, so it caps the raised end.
                var c = end + right * side * (layout.HalfRoad + layout.PavementWidth / 2f) + along * dir * 0.1f;
                Box(k.Rt, parent, "Kerb", new Vector3(c.X, 0.065f, c.Y), new Vector3(layout.PavementWidth, 0.13f, 0.3f), k.Kerb, yaw);
            }
        }
    }
}
