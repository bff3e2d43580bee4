/*
 * Lays out the parking lot: surface, painted bays, some parked cars, a planted island, a kiosk,
 * two hedges and a sign. Build takes the bays from the layout and the rest from area, so area must
 * be the layout's ParkingLot. BayLines paints one bay from its centre, heading and size, and the
 * freight yard uses it for loading bays too. Cars, kiosk and hedges are added to k.Town.Solids,
 * but the sign goes through AddProp as a loosened prop.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;
using static TransitDrive.Game.World.TownTreesAndProps;

namespace TransitDrive.Game.World;

/// <summary>The parking lot: the bays and their lines, parked cars, an island, a kiosk, hedges and the sign.</summary>
internal static class TownParkingLot
{
    /// <summary>
    /// Paints both sides and the nose, leaving the tail open because a bay is entered nose first.
    /// The first default bus bay is centred on (178, -72) with heading 90, width 4.5 and length 15:
    /// its sides lie at z = -74.25 and -69.75 and its nose at x = 185.5.
    /// </summary>
    internal static void BayLines(TownBuildContext k, GameObject parent, BaySlot bay, Material paint)
    {
        // Ground vectors keep world z in Y. Heading 90 gives f = (1, 0), east, and r = (0, -1),
        // south, which is the driver's right.
        var f = new Vector2(MathF.Sin(bay.Heading * MathUtil.Deg2Rad), MathF.Cos(bay.Heading * MathUtil.Deg2Rad));
        var r = new Vector2(f.Y, -f.X);
        var c = new Vector2(bay.X, bay.Z);
        foreach (var side in new[] { -1f, 1f })
        {
            var p = c + r * side * bay.Width / 2f;
            Flat(k.Rt, parent, "Bay line", p.X, LineY, p.Y, 0.14f, bay.Length, paint, bay.Heading);
        }
        var nose = c + f * bay.Length / 2f;
        // The side lines reach half their 0.14 thickness past the bay's width, so the nose line is
        // longer by 0.14 to close both corners.
        Flat(k.Rt, parent, "Bay line", nose.X, LineY, nose.Y, bay.Width + 0.14f, 0.14f, paint, bay.Heading);
    }

    internal static void Build(TownBuildContext k, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Parking lot", k.Town.Root);
        Flat(k.Rt, parent, "Lot surface", area.CenterX, PavementTop, area.CenterZ, area.SizeX,
            area.SizeZ, k.Tiled(TownTextures.Asphalt, area.SizeX / 4f, area.SizeZ / 4f));
        foreach (var bay in layout.BusBays) BayLines(k, parent, bay, k.Paint);
        foreach (var bay in layout.TruckBays) BayLines(k, parent, bay, k.YellowPaint);
        // CarBays builds a new list on each read, so it is read once here and not on every pass.
        var carBays = layout.CarBays;
        for (var i = 0; i < carBays.Count; i++)
        {
            BayLines(k, parent, carBays[i], k.Paint);
            // About six bays in ten get a car, and half of those are turned to point out of the
            // bay. An empty bay uses one draw and a filled one three, so changing the share also
            // shifts later results from k.Rng.
            if (k.Rng.NextDouble() < 0.6)
                k.Town.Solids.Add(ParkedCar(k.Rt, parent, carBays[i].X, carBays[i].Z,
                    carBays[i].Heading + (k.Rng.Next(2) == 0 ? 0f : 180f), k.Rng.Next(CarColors.Length)));
        }
        // A planted island and a pay kiosk in the corners no approach to a bay crosses.
        var island = new GroundRect(area.MinX + 7f, area.MinZ + 13f, area.MinX + 47f, area.MinZ + 23f);
        // The kerb's top is at 0.14 and the lawn lies 5 mm above it, inset by 0.25 so that a rim
        // of kerb shows all round.
        Box(k.Rt, parent, "Island kerb", new Vector3(island.CenterX, PavementTop + 0.07f, island.CenterZ),
            new Vector3(island.SizeX, 0.14f, island.SizeZ), k.Kerb);
        Flat(k.Rt, parent, "Island lawn", island.CenterX, PavementTop + 0.145f, island.CenterZ, island.SizeX - 0.5f,
            island.SizeZ - 0.5f, k.Tiled(TownTextures.Grass, island.SizeX / 6f, island.SizeZ / 6f));
        // Trees stand at 5, 15, 25 and 35 along the island of 40. The lamps at 10 and 30 fall
        // midway between them, so keep the spacings in step.
        for (var i = 0; i < 4; i++) Tree(k, parent, island.MinX + 5f + i * 10f, island.CenterZ, PavementTop + 0.14f, k.Range(0.9f, 1.2f));
        LampPost(k, parent, new Vector2(island.MinX + 10f, island.CenterZ + 2.5f), new Vector2(0f, 1f));
        LampPost(k, parent, new Vector2(island.MinX + 30f, island.CenterZ - 2.5f), new Vector2(0f, -1f));
        var kiosk = Block(k.Rt, parent, "Pay kiosk", area.MaxX - 11f, area.MinZ + 24f, PavementTop,
            new Vector3(6f, 3f, 4f), Mat(new Color(230, 226, 214), TownTextures.FlatsFacade, 2f, 1f, name: "kiosk"));
        Block(k.Rt, parent, "Kiosk roof", area.MaxX - 11f, area.MinZ + 24f, PavementTop + 2.95f,
            new Vector3(6.8f, 0.3f, 4.8f), Mat(new Color(30, 90, 200), name: "kiosk-roof"));
        Shadow(k.Rt, parent, area.MaxX - 10f, PavementTop, area.MinZ + 25f, 8f, 6f);
        k.Town.Solids.Add(Solid(kiosk));

        // Hedges close the south and east sides; the lot opens to the avenue and the street.
        var south = Block(k.Rt, parent, "Hedge", area.CenterX, area.MinZ + 0.4f, PavementTop, new Vector3(area.SizeX, 1.3f, 0.8f), k.Hedge);
        // The length is cut by 0.8 at each end, so this hedge starts where the south one, 0.8
        // thick, stops and they do not overlap.
        var east = Block(k.Rt, parent, "Hedge", area.MaxX - 0.4f, area.CenterZ, PavementTop, new Vector3(0.8f, 1.3f, area.SizeZ - 1.6f), k.Hedge);
        k.Town.Solids.Add(Solid(south));
        k.Town.Solids.Add(Solid(east));
        // Painted words would need letters; a tall blue "P" board marks the lot instead.
        var signX = area.MinX + 3f;
        var signZ = area.MaxZ - 3f;
        var (sign, look) = Furniture.Begin(k.Rt, parent, "Parking sign post", new Vector3(signX, PavementTop, signZ), 45f);
        // The post is 3.2 tall and centred at 1.6. The board is 1.2 high and centred at 3.8, so it
        // rests exactly on the post's top and ends at 4.4.
        TownBuilder.Local(k.Rt, look, "Sign post", PrimitiveType.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.15f, 3.2f, 0.15f), k.Pole);
        var board = TownBuilder.Local(k.Rt, look, "Parking sign", PrimitiveType.Box, new Vector3(0f, 3.8f, 0f),
            new Vector3(1.2f, 1.2f, 0.12f), Mat(new Color(30, 90, 200), name: "sign-blue"));
        LetterP(k.Rt, board, Mat(Color.White, unlit: true, name: "sign-white"));
        sign.AddComponent<CircleCollider>(c => c.Radius = 0.15f);
        // The two corners must enclose the finished sign: 4.4 is the board's top and 0.65 just
        // exceeds its half width of 0.6. Change them along with the board.
        AddProp(k, Furniture.Loosen(sign, look, mass: 45f, fallHeight: 2.2f, footRadius: 0.15f,
            new Vector3(-0.65f, 0f, -0.1f), new Vector3(0.65f, 4.4f, 0.1f), thin: true));
    }
}
