/*
 * Rings the town with scenery in three belts: a row of houses outside the outer roads, trees
 * scattered beyond them, and half-sunk spheres as hills on the skyline. Build hangs all of it
 * under one parent object, takes its distances from the layout in k, and calls House for each
 * building. House draws the walls, roof and shadow, and adds the walls to k.Town.Solids.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownTreesAndProps;

namespace TransitDrive.Game.World;

/// <summary>The ring round the town: houses facing the ring road, woods, far hills.</summary>
internal static class TownCountryside
{
    internal static readonly Color[] HouseColors = [new(236, 226, 206),
        new(214, 196, 170), new(200, 214, 224), new(240, 214, 190), new(226, 236, 214)];
    internal static readonly Color[] RoofColors = [new(150, 64, 50), new(90, 80, 76), new(120, 70, 52), new(70, 80, 96)];

    internal static void Build(TownBuildContext k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Countryside", k.Town.Root);
        // By default Corridor is 11, so edge is 19 and house centres stand 8 behind the outer
        // pavement. A house is at most 9 deep, which leaves at least 3.5 in front of it.
        var edge = layout.Corridor + 8f;
        // Houses facing the ring road on each side.
        for (var x = layout.MinX + 12f; x <= layout.MaxX - 12f; x += k.Range(20f, 26f))
        {
            House(k, parent, x, layout.MaxZ + edge, 180f);
            House(k, parent, x + 6f, layout.MinZ - edge, 0f);
        }
        // The step is drawn anew on each pass. Its least value, 20, exceeds the greatest house
        // width, 11, so neighbours in a row cannot touch.
        for (var z = layout.MinZ + 14f; z <= layout.MaxZ - 14f; z += k.Range(20f, 26f))
        {
            House(k, parent, layout.MinX - edge, z, 90f);
            House(k, parent, layout.MaxX + edge, z + 5f, 270f);
        }
        // Woods beyond the houses, thinning out into the fog.
        var inner = new GroundRect(layout.MinX - edge - 12f, layout.MinZ - edge - 12f, layout.MaxX + edge + 12f, layout.MaxZ + edge + 12f);
        var outer = layout.Bounds;
        var placed = 0;
        // Points inside inner are rejected, so tries and trees are counted apart. The cap on tries
        // ends the loop even when a layout leaves little room outside inner; fewer trees then
        // stand.
        for (var tries = 0; tries < 600 && placed < 110; tries++)
        {
            var tx = k.Range(outer.MinX, outer.MaxX);
            var tz = k.Range(outer.MinZ, outer.MaxZ);
            if (inner.Contains(tx, tz)) continue;
            Tree(k, parent, tx, tz, TownLayout.GroundLevel, k.Range(1.1f, 1.8f));
            placed++;
        }
        // Far hills close the horizon.
        var c = layout.Center;
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.Tau + 0.3f;
            var r = 560f + k.Range(-40f, 60f);
            var size = k.Range(220f, 340f);
            // The centre lies 0.12 of size below zero and the half height is 0.175 of it, so only
            // a low cap shows: size 300 puts the centre at -36 and the top at 16.5.
            Sphere(k.Rt, parent, "Hill", new Vector3(c.X + MathF.Cos(a) * r, -size * 0.12f, c.Z + MathF.Sin(a) * r),
                new Vector3(size, size * 0.35f, size * 0.8f), Mat(new Color(92, 138, 84), name: "hill"));
        }
    }

    internal static void House(TownBuildContext k, GameObject parent, float x, float z, float facing)
    {
        var w = k.Range(8f, 11f);
        var d = k.Range(7f, 9f);
        var h = k.Range(3.2f, 6.2f);
        var body = Block(k.Rt, parent, "House", x, z, TownLayout.GroundLevel, new Vector3(w, h, d),
            Mat(k.Pick(HouseColors), TownTextures.FlatsFacade, MathF.Round(w / 3.5f), MathF.Max(1f, MathF.Round(h / 3.2f)), name: "house"), facing);
        k.Town.Solids.Add(Solid(body));
        // A gable roof: a box turned 45 degrees about the ridge, sunk so only the top shows.
        var roofMat = Mat(k.Pick(RoofColors), name: "house-roof");
        // The tilted square's diagonal must equal the depth for the roof to meet the walls: d = 8
        // gives a side of 5.66, a diagonal of 8 and a ridge 4 above h.
        var side = d / MathF.Sqrt(2f);
        var roof = Box(k.Rt, parent, "House roof", new Vector3(x, h, z), new Vector3(w + 0.6f, side, side), roofMat);
        // The right-hand factor acts first: the box tilts about its own ridge, then turns to face
        // the road. Swapped, a house facing 90 would have its ridge sloping at 45 degrees.
        roof.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        Shadow(k.Rt, parent, x + 1f, TownLayout.GroundLevel, z + 1.4f, w + 3f, d + 3f, facing);
    }
}
