/*
 * Fills one block of the town with paving, four rows of buildings and, where room is left, a green
 * courtyard. Build draws the depth of each row, Row cuts each edge into building widths, and
 * Building puts up the body, roof and extras of one plot. Sizes, colours and extras are drawn
 * through the shared build context, whose generator runs on from block to block, so adding or
 * reordering a draw changes what is built afterwards. Building also enters its results in the Town
 * lists, which TownBuilder reads once all blocks stand.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;
using static TransitDrive.Game.World.TownTreesAndProps;

namespace TransitDrive.Game.World;

/// <summary>The building blocks: rows of buildings round a courtyard, taller downtown.</summary>
internal static class TownBlocks
{
    internal static readonly Color[] WallColors =
    [
        new(232, 214, 180), new(214, 160, 122), new(190, 200, 214), new(236, 228, 214), new(178, 196, 170),
        new(222, 186, 150), new(204, 118, 96), new(160, 176, 196), new(240, 208, 140), new(196, 190, 220),
    ];

    /// <summary>
    /// Building uses these only for kind 2, which a downtown block never draws.
    /// </summary>
    internal static readonly Color[] BrickColors = [new(176, 84, 64), new(150, 78, 60), new(190, 110, 80), new(128, 92, 80)];

    internal static readonly Color[] AwningColors = [new(196, 54, 48), new(40, 120, 90), new(44, 92, 170), new(220, 160, 40), new(120, 60, 130)];

    internal static void Build(TownBuildContext k, int column, int row, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject($"Block {column},{row}", k.Town.Root);
        Flat(k.Rt, parent, "Plaza", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ,
            k.Tiled(TownTextures.Paving, area.SizeX / 2f, area.SizeZ / 2f));
        // Blocks near the middle of town grow taller.
        var centreDistance = MathF.Abs(column - (layout.Columns - 1) / 2f) + MathF.Abs(row - (layout.Rows - 1) / 2f);
        // The distance counts blocks along both axes. In a grid of 4 columns by 3 rows, block
        // (1,1) gives 0.5 + 0 and is downtown, while corner (0,0) gives 1.5 + 1 = 2.5 and is not.
        var downtown = centreDistance < 1.6f;
        var plot = area.Inset(layout.BuildingSetback);

        var northDepth = k.Range(12f, 18f);
        var southDepth = k.Range(12f, 18f);
        // The north and south rows take the full width of the plot, corners included. The sign
        // points from the front line into the block: -1 from MaxZ, +1 from MinZ.
        Row(k, parent, plot.MinX, plot.MaxX, plot.MaxZ, -1f, northDepth, alongX: true, downtown);
        Row(k, parent, plot.MinX, plot.MaxX, plot.MinZ, 1f, southDepth, alongX: true, downtown);
        // The side rows fit between the other two, 1 m clear of their greatest depth, so buildings
        // don't overlap at the corners.
        var z0 = plot.MinZ + southDepth + 1f;
        var z1 = plot.MaxZ - northDepth - 1f;
        var westDepth = k.Range(12f, 16f);
        var eastDepth = k.Range(12f, 16f);
        Row(k, parent, z0, z1, plot.MinX, 1f, westDepth, alongX: false, downtown);
        Row(k, parent, z0, z1, plot.MaxX, -1f, eastDepth, alongX: false, downtown);

        // A green courtyard in the middle with a few trees.
        var court = new GroundRect(plot.MinX + westDepth + 2f, z0 + 1f, plot.MaxX - eastDepth - 2f, z1 - 1f);
        // The trees below keep 4 m from each edge, so a side of 8 m or less would leave them no
        // range.
        if (court.SizeX > 8f && court.SizeZ > 8f)
        {
            // Raised 5 mm so that it does not fight with the plaza, yet still below the blob
            // shadows.
            Flat(k.Rt, parent, "Courtyard", court.CenterX, PavementTop + 0.005f, court.CenterZ, court.SizeX, court.SizeZ,
                k.Tiled(TownTextures.Grass, court.SizeX / 6f, court.SizeZ / 6f));
            for (var i = 0; i < 4; i++)
                Tree(k, parent, k.Range(court.MinX + 4f, court.MaxX - 4f),
                    k.Range(court.MinZ + 4f, court.MaxZ - 4f), PavementTop, k.Range(0.9f, 1.3f));
        }
    }

    /// <summary>
    /// Buildings side by side from <paramref name="start"/> to <paramref name="end"/> along one edge of a block,
    /// their fronts on the line <paramref name="front"/> and their depth going <paramref name="inward"/>.
    /// </summary>
    internal static void Row(TownBuildContext k, GameObject parent, float start,
        float end, float front, float inward, float depth, bool alongX, bool downtown)
    {
        var s = start;
        while (end - s > 6f)
        {
            var width = k.Range(12f, 22f);
            // A remainder under 12 m goes to this building: with 30 m left, a draw of 20 would
            // leave 10, so it takes all 30. A run of 6 to 12 m thus becomes one building, and a
            // shorter or negative run gets none.
            if (end - s - width < 12f) width = end - s;
            var gap = k.Rng.NextDouble() < 0.3 ? 1.5f : 0f;
            // Only the back wall moves with this draw, since the centre is measured from the front
            // line.
            var d = depth - k.Range(0f, 3f);
            var centreAlong = s + width / 2f;
            var centreAcross = front + inward * d / 2f;
            var (x, z) = alongX ? (centreAlong, centreAcross) : (centreAcross, centreAlong);
            var (sx, sz) = alongX ? (width - gap, d) : (d, width - gap);
            // The street side is opposite to the inward direction.
            var street = alongX ? new Vector2(0f, -inward) : new Vector2(-inward, 0f);
            Building(k, parent, x, z, sx, sz, downtown, street);
            s += width;
        }
    }

    internal static void Building(TownBuildContext k, GameObject parent, float x, float z, float sx, float sz, bool downtown, Vector2 street)
    {
        var kind = k.Rng.Next(downtown ? 2 : 3);
        var storeys = downtown ? k.Rng.Next(5, 12) : k.Rng.Next(3, 6);
        var (texture, color) = (downtown, kind) switch
        {
            (true, 0) => (TownTextures.OfficeFacade, k.Pick(WallColors)),
            (_, 2) => (TownTextures.BrickFacade, k.Pick(BrickColors)),
            _ => (TownTextures.FlatsFacade, k.Pick(WallColors)),
        };
        var height = storeys * TownTextures.StoreyHeight + 0.6f;
        // One material serves all the walls, so the bay count comes from the mean of the two side
        // lengths, and is at least 1.
        var bays = MathF.Max(1f, MathF.Round((sx + sz) / 2f / TownTextures.FacadeBayWidth));
        var wall = Mat(color, texture, bays, storeys, name: "facade");
        // The body ends 5 cm above the underside of the roof slab, so the two overlap and leave no
        // gap. The rooftop plant sinks 5 cm into the slab likewise.
        var body = Block(k.Rt, parent, "Building", x, z, PavementTop, new Vector3(sx, height - 0.05f, sz), wall);
        // Being listed in Solids is what gets the body tagged as an obstacle in
        // TownBuilder.MarkObstacles.
        k.Town.Solids.Add(Solid(body));
        k.Town.Buildings.Add(body);
        var roof = Block(k.Rt, parent, "Roof", x, z, PavementTop + height - 0.1f,
            new Vector3(sx + 0.4f, 0.55f, sz + 0.4f), storeys > 6 ? k.Roof : k.RoofLight);
        GameObject? plant = null;
        if (k.Rng.NextDouble() < 0.6)
            plant = Block(k.Rt, parent, "Rooftop plant", x + k.Range(-sx / 4f, sx / 4f), z + k.Range(-sz / 4f, sz / 4f), PavementTop + height + 0.4f,
                new Vector3(k.Range(2f, 4f), k.Range(1.2f, 2.5f), k.Range(2f, 4f)), k.Plant);
        if (downtown)
        {
            // Tall enough to hide the street from the top view: the camera fades it when it does.
            var parts = new List<MeshRenderer> { body.GetComponent<MeshRenderer>()!, roof.GetComponent<MeshRenderer>()! };
            // Top face of the roof slab: its base at height - 0.1 plus its 0.55 thickness. A plant
            // raises it further.
            var top = PavementTop + height + 0.45f;
            if (plant is not null)
            {
                parts.Add(plant.GetComponent<MeshRenderer>()!);
                top = MathF.Max(top, plant.Transform.Position.Y + plant.Transform.LocalScale.Y / 2f);
            }
            var fade = body.AddComponent<Fadeable>();
            fade.Setup(parts, new Vector3(x - sx / 2f - 0.2f, PavementTop, z - sz / 2f - 0.2f),
                new Vector3(x + sx / 2f + 0.2f, top, z + sz / 2f + 0.2f));
            k.Town.Fadeables.Add(fade);
        }
        // Shop awnings over the pavement side of low-rise streets.
        if (!downtown && k.Rng.NextDouble() < 0.5)
        {
            var alongX = street.X == 0f;
            var w = (alongX ? sx : sz) * 0.7f;
            // The awning is 1 m deep, so half a metre beyond the wall its back edge touches the
            // facade. The Y of these ground vectors is world Z.
            var front = new Vector2(x, z) + street * ((alongX ? sz : sx) / 2f + 0.5f);
            Box(k.Rt, parent, "Awning", new Vector3(front.X, PavementTop + 3.1f, front.Y),
                alongX ? new Vector3(w, 0.25f, 1f) : new Vector3(1f, 0.25f, w),
                Mat(k.Pick(AwningColors), name: "awning"));
        }
        // The offset is the lean for a fixed 6 m of height, about 0.96 m in X and 1.32 m in Z,
        // whatever the number of storeys.
        Shadow(k.Rt, parent, x + ShadowLean.X * 6f, PavementTop, z + ShadowLean.Y * 6f, sx + 3f, sz + 3f);
    }
}
