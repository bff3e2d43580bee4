/*
 * Furnishes the yard block round its loading bays. Build works in one pass: ground, warehouse, a
 * door with painted lines for each bay, then containers, crates, trailers, light towers and the
 * west fence. The warehouse and bays come from the layout while the rest is measured from area, so
 * area must be the layout's Yard for them to line up. Each obstacle is added to k.Town.Solids near
 * where it is drawn; roofs, doors and trailer wheels are drawing only.
 */
using System.Numerics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;
using static TransitDrive.Game.World.TownParkingLot;

namespace TransitDrive.Game.World;

/// <summary>The freight yard: the warehouse and its loading bays, containers, crates, trailers, light towers and a fence.</summary>
internal static class TownFreightYard
{
    internal static readonly Color[] ContainerColors = [new(190, 60, 40), new(40, 100, 160),
        new(60, 130, 80), new(220, 150, 40), new(120, 120, 128), new(150, 60, 110)];

    internal static void Build(TownBuildContext k, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Freight yard", k.Town.Root);
        Flat(k.Rt, parent, "Yard surface", area.CenterX, PavementTop, area.CenterZ, area.SizeX,
            area.SizeZ, k.Tiled(TownTextures.Concrete, area.SizeX / 5f, area.SizeZ / 5f));

        var w = layout.Warehouse;
        var shed = Block(k.Rt, parent, "Warehouse", w.CenterX, w.CenterZ, PavementTop, new Vector3(w.SizeX, 10f, w.SizeZ),
            Mat(new Color(176, 186, 196), TownTextures.Ribs, w.SizeZ / 2f, 3f, name: "warehouse"));
        k.Town.Solids.Add(Solid(shed));
        k.Town.Buildings.Add(shed);
        // The slab starts 5 cm below the top of the 10 high walls, so no gap or shared face shows,
        // and it overhangs them by 0.5 on each side.
        var roof = Block(k.Rt, parent, "Warehouse roof", w.CenterX, w.CenterZ,
            PavementTop + 9.95f, new Vector3(w.SizeX + 1f, 0.5f, w.SizeZ + 1f), k.Roof);
        _ = roof;
        Shadow(k.Rt, parent, w.CenterX + 1.5f, PavementTop, w.CenterZ + 2f, w.SizeX + 4f, w.SizeZ + 4f);
        // Door and bay share bay.Z, so they stay paired if the layout moves the bays. By default
        // the warehouse front is at x = -172 and the nose line at -170, 2 short of the doors.
        foreach (var bay in layout.LoadingBays)
        {
            // The door is 0.12 thick with its centre 0.05 outside the wall, so it stands 0.11
            // proud and its back is sunk 0.01. Flush with the wall, the two faces would flicker.
            Box(k.Rt, parent, "Loading door", new Vector3(w.MaxX + 0.05f, PavementTop + 2.4f, bay.Z), new Vector3(0.12f, 4.6f, 4.2f), k.DoorDark);
            Box(k.Rt, parent, "Door light", new Vector3(w.MaxX + 0.15f, PavementTop + 5.1f, bay.Z), new Vector3(0.2f, 0.25f, 0.8f), k.Lamp);
            BayLines(k, parent, bay, k.YellowPaint);
        }

        // Containers along the south edge, some stacked two high.
        var x = area.MinX + w.SizeX + 6f;
        // x is the west end of the next stack: 12.2 of container, then a gap of 0.8. In the
        // default yard x takes -166, -153, -140 and -127, then -114 fails the test, giving four
        // stacks. A yard too narrow for one gets none.
        while (x + 12.2f < area.MaxX - 2f)
        {
            // Next(3) yields 0, 1 or 2, so about one stack in three is two high.
            var high = k.Rng.Next(3) == 0 ? 2 : 1;
            for (var level = 0; level < high; level++)
            {
                var c = Block(k.Rt, parent, "Container", x + 6.1f, area.MinZ + 1.8f, PavementTop + level * 2.6f, new Vector3(12.2f, 2.6f, 2.44f),
                    Mat(k.Pick(ContainerColors), TownTextures.Ribs, 6f, 1f, name: "container"));
                // The upper container has the same footprint, so the lower one's solid serves for
                // both.
                if (level == 0) k.Town.Solids.Add(Solid(c));
            }
            Shadow(k.Rt, parent, x + 6.8f, PavementTop, area.MinZ + 2.6f, 13.5f, 3.6f);
            x += 13f;
        }
        // Crates and a fence in the corner north of the warehouse.
        for (var i = 0; i < 6; i++)
        {
            // The remainder picks the column and the quotient the row: i = 4 lands in column 1,
            // row 1, at MinX + 6 and MaxZ + 7. A crate 2 wide turned by 8 degrees spans about 2.3,
            // still inside the step of 3.
            var cx = w.MinX + 3f + (i % 3) * 3f;
            var cz = w.MaxZ + 4f + (i / 3) * 3f;
            var crate = Block(k.Rt, parent, "Crate", cx, cz, PavementTop, new Vector3(2f, 1.6f, 2f), k.Wood, k.Range(-8f, 8f));
            k.Town.Solids.Add(Solid(crate));
        }
        // Trailers waiting to be collected, clear of the ways to the loading doors.
        foreach (var (tx, colour) in new[] { (area.MinX + 32f, new Color(220, 224, 228)), (area.MinX + 48f, new Color(200, 70, 50)) })
        {
            // By default the trailers' north side is at z = -127.25 and the southernmost loading
            // bay reaches down to -123.5. Keep that gap when moving trailers or adding bays.
            var body = Block(k.Rt, parent, "Parked trailer", tx, area.MinZ + 10.5f, PavementTop + 1.1f,
                new Vector3(12f, 2.9f, 2.5f), Mat(colour, TownTextures.Ribs, 8f, 1f, name: "trailer"));
            // Heights above the paving must agree: the chassis fills 0.5 to 1.1, the leg 0 to 1.1,
            // and the body starts at 1.1.
            Block(k.Rt, parent, "Trailer chassis", tx, area.MinZ + 10.5f, PavementTop + 0.5f, new Vector3(11.5f, 0.6f, 2.2f), k.Pole);
            foreach (var wx in new[] { tx + 3.6f, tx + 4.9f })
            {
                var wheel = Box(k.Rt, parent, "Trailer wheel",
                    new Vector3(wx, PavementTop + 0.5f, area.MinZ + 10.5f), new Vector3(1f, 1f, 2.4f), k.Tyre);
                _ = wheel;
            }
            Block(k.Rt, parent, "Trailer leg", tx - 3.5f, area.MinZ + 10.5f, PavementTop, new Vector3(0.3f, 1.1f, 2f), k.Pole);
            Shadow(k.Rt, parent, tx + 0.8f, PavementTop, area.MinZ + 11.5f, 13.5f, 3.8f);
            k.Town.Solids.Add(Solid(body));
        }
        foreach (var (lx, lz) in new[] { (area.MaxX - 3f, area.MinZ + 3f), (area.MinX + 20f, area.MaxZ - 3f) })
        {
            Post(k.Rt, parent, "Light tower", lx, lz, PavementTop, 0.35f, 14f, k.Pole);
            Box(k.Rt, parent, "Light tower lamps", new Vector3(lx, PavementTop + 14f, lz), new Vector3(2.2f, 0.8f, 0.4f), k.Lamp, 45f);
            k.Town.Solids.Add(SolidDisc(k.Rt, parent, "Light tower collider", lx, lz, 0.3f));
        }
        // The fence closes only the west edge. The north and east edges must stay open, since the
        // layout's DrivableAreas runs across them to the roads.
        var fence = Block(k.Rt, parent, "Fence", area.MinX + 0.2f, area.CenterZ, PavementTop,
            new Vector3(0.1f, 2f, area.SizeZ), Mat(new Color(120, 130, 130), name: "fence"));
        k.Town.Solids.Add(Solid(fence));
    }
}
