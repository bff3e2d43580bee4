/*
 * Lines the roads with alternating lamps and young trees. Build walks each stretch between
 * junctions, works out which block lies on either side, and passes both to the local function
 * Along, which decides per side what to place. An outer side has no block, given as null, and is
 * still planted.
 */
using System.Numerics;
using static TransitDrive.Game.World.TownBuilder;
using static TransitDrive.Game.World.TownTreesAndProps;

namespace TransitDrive.Game.World;

/// <summary>Lamps and young trees along the pavements.</summary>
internal static class TownStreetFurniture
{
    /// <summary>Lamps and trees along the pavements, kept clear of junctions and of the lot's and yard's edges.</summary>
    internal static void Build(TownBuildContext k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Street furniture", k.Town.Root);
        // Left and right are as seen going from from to to, so callers must match the blocks to
        // that direction. Both points are junction centres, not trimmed ends.
        void Along(Vector2 from, Vector2 to, int? leftBlockCol, int? leftBlockRow, int? rightBlockCol, int? rightBlockRow)
        {
            var along = Vector2.Normalize(to - from);
            var right = new Vector2(along.Y, -along.X);
            var length = Vector2.Distance(from, to);
            foreach (var (side, col, row) in new[] { (1f, rightBlockCol, rightBlockRow), (-1f, leftBlockCol, leftBlockRow) })
            {
                var kind = col is int c && row is int r ? layout.KindOf(c, r) : (BlockKind?)null;
                // Vehicles cross the open edges of the lot and the yard, so that whole side of the
                // stretch stays empty.
                if (kind is BlockKind.ParkingLot or BlockKind.Yard) continue;
                var lampFirst = side > 0f;
                // Starting 25 from the centre is 14 beyond the default junction square. A stretch
                // of 100 gives five slots, at 25, 37.5, 50, 62.5 and 75; one shorter than 50 gives
                // none.
                for (var s = 25f; s <= length - 25f; s += 12.5f)
                {
                    var slot = (int)MathF.Round((s - 25f) / 12.5f);
                    var at = from + along * s;
                    // The right side has lamps in even slots and the left in odd ones, so each
                    // lamp faces a tree slot: three lamps right and two left over 100. Negating
                    // right * side aims the lamp at the road.
                    if (slot % 2 == (lampFirst ? 0 : 1))
                        LampPost(k, parent, at + right * side * (layout.HalfRoad + 0.7f), -right * side);
                    else if (kind is not BlockKind.Park)
                        Tree(k, parent, at.X + right.X * side * (layout.HalfRoad + 2.2f),
                            at.Y + right.Y * side * (layout.HalfRoad + 2.2f), PavementTop, k.Range(0.8f, 1.1f), young: true);
                }
            }
        }

        for (var j = 0; j < layout.AvenueZ.Count; j++)
        for (var i = 0; i + 1 < layout.StreetX.Count; i++)
        {
            // Heading east, the right-hand side is the block to the south.
            int? south = j > 0 ? j - 1 : null, north = j < layout.Rows ? j : null;
            // Column and row must be null together, since Along looks up a block only when it has
            // both. At j = 0 there is no south block, so the right-hand pair is null.
            Along(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i + 1], layout.AvenueZ[j]),
                north is null ? null : i, north, south is null ? null : i, south);
        }
        for (var i = 0; i < layout.StreetX.Count; i++)
        for (var j = 0; j + 1 < layout.AvenueZ.Count; j++)
        {
            // Heading north, the right-hand side is the block to the east.
            int? west = i > 0 ? i - 1 : null, east = i < layout.Columns ? i : null;
            Along(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i], layout.AvenueZ[j + 1]),
                west, west is null ? null : j, east, east is null ? null : j);
        }
    }
}
