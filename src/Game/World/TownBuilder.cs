using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;
using static TransitDrive.Game.World.PrimitivePieces;

namespace TransitDrive.Game.World;

/// <summary>
/// Builds the town of <see cref="TownLayout"/> out of primitives: roads with their markings,
/// pavements and kerbs, building blocks, the park, the parking lot, the freight yard, street
/// furniture and a ring of countryside, plus the sun, ambient light and fog.
/// </summary>
public static class TownBuilder
{
    public const float PavementTop = TownLayout.PavementLevel;
    public const float RoadY = TownLayout.RoadLevel;
    public const float CrossingY = 0.022f;
    public const float LineY = PavementTop + 0.015f;

    public static readonly Color Sky = new(150, 196, 236);

    // The sun's travel direction, as a ground offset per metre of height: blob shadows lean this way.
    internal static readonly Vector2 ShadowLean = new(0.16f, 0.22f);

    public static Town Build(GameRuntime rt, TownLayout? layout = null)
    {
        layout ??= TownLayout.Default;
        var root = rt.CreateObject("Town");
        var sun = SunAndFog(rt, root);
        var town = new Town { Root = root, Layout = layout, Sun = sun, SkyColor = Sky };
        var k = new TownBuildContext(layout, rt, town);
        Ground(k);
        TownRoads.Build(k);
        for (var c = 0; c < layout.Columns; c++)
        for (var r = 0; r < layout.Rows; r++)
        {
            var area = layout.BlockInterior(c, r);
            switch (layout.KindOf(c, r))
            {
                case BlockKind.Buildings: TownBlocks.Build(k, c, r, area); break;
                case BlockKind.Park: TownPark.Build(k, area); break;
                case BlockKind.ParkingLot: TownParkingLot.Build(k, area); break;
                case BlockKind.Yard: TownFreightYard.Build(k, area); break;
            }
        }
        TownStreetFurniture.Build(k);
        TownCountryside.Build(k);
        MarkObstacles(town);
        root.AddComponent<TreeCrowns>(c =>
        {
            c.Spheres = town.Crowns;
            c.Carried = town.CarriedCrowns;
        });
        root.AddComponent<FadeableSet>(c => c.Items.AddRange(town.Fadeables));
        MarkStatic(root);
        return town;
    }

    /// <summary>
    /// Whatever of the town does not give way is plainly solid, and running into it counts as an
    /// obstacle hit, as a level's parked car does; furniture that gives way counts nothing.
    /// </summary>
    private static void MarkObstacles(Town town)
    {
        foreach (var c in town.Solids)
            if (c.GameObject.GetComponent<MovableProp>() is null) c.GameObject.Tag = Constants.tagObstacle;
    }

    private static Light SunAndFog(GameRuntime rt, GameObject root)
    {
        var sunObj = rt.CreateObject("Sun", root);
        sunObj.Transform.EulerAngles = new Vector3(52f, 36f, 0f);
        var sun = sunObj.AddComponent<Light>(l =>
        {
            l.Color = new Color(255, 246, 226);
            l.Intensity = 1.0f;
        });
        rt.Rendering.AmbientColor = new Color(122, 130, 148);
        rt.Rendering.Fog = true;
        rt.Rendering.FogColor = new Color(188, 210, 232);
        rt.Rendering.FogDensity = 0.0021f;
        return sun;
    }

    /// <summary>
    /// Marks everything under <paramref name="root"/> as scenery that stays where it was built, so
    /// the renderer merges it. Objects under a body that can move (dynamic or kinematic) are left
    /// out; to leave out anything else, clear <see cref="MeshRenderer.Static"/> on its renderers.
    /// </summary>
    public static void MarkStatic(GameObject root)
    {
        // Furniture that topples or fades starts merged too: the renderer lets a member go when it
        // moves, and a fade takes its renderers out.
        if (root.GetComponent<Rigidbody>() is { BodyType: not RigidbodyType.Static }) return;
        foreach (var c in root.Components)
            if (c is MeshRenderer r) r.Static = true;
        foreach (var child in root.Transform.Children) MarkStatic(child.GameObject);
    }

    // ---- the ground ----------------------------------------------------------------------------

    private static void Ground(TownBuildContext k)
    {
        var b = k.L.Bounds;
        // Wide enough that no view, not even the overview, reaches its edge before the fog does.
        const float extent = 5000f;
        const float tile = 6f;
        float minX = b.CenterX - extent / 2f, minZ = b.CenterZ - extent / 2f, maxX = minX + extent, maxZ = minZ + extent;
        // Roads, pavements and the blocks' surfaces cover the paved town: the grass under them
        // would only be shaded to be painted over. The hole's edges lie a metre inside the paving
        // on whole tiles from the corner, so the four pieces show the grass as one plane would.
        var l = k.L;
        float Snap(float v, float from, bool up) => from + (up ? MathF.Ceiling((v - from) / tile) : MathF.Floor((v - from) / tile)) * tile;
        var holeMinX = Snap(l.MinX - l.Corridor + 1f, minX, true);
        var holeMaxX = Snap(l.MaxX + l.Corridor - 1f, minX, false);
        var holeMinZ = Snap(l.MinZ - l.Corridor + 1f, minZ, true);
        var holeMaxZ = Snap(l.MaxZ + l.Corridor - 1f, minZ, false);
        void Piece(float x0, float z0, float x1, float z1) =>
            Flat(k.Rt, k.Town.Root, "Ground", (x0 + x1) / 2f, TownLayout.GroundLevel, (z0 + z1) / 2f, x1 - x0, z1 - z0,
                k.Tiled(TownTextures.Grass, (x1 - x0) / tile, (z1 - z0) / tile));
        Piece(minX, minZ, maxX, holeMinZ);
        Piece(minX, holeMaxZ, maxX, maxZ);
        Piece(minX, holeMinZ, holeMinX, holeMaxZ);
        Piece(holeMaxX, holeMinZ, maxX, holeMaxZ);
    }

    public static readonly Color[] CarColors =
    [
        new(200, 40, 40), new(40, 90, 180), new(230, 230, 230), new(40, 40, 44), new(230, 190, 40), new(60, 140, 80), new(150, 150, 156),
    ];

    /// <summary>A parked car of about 4.4 × 1.9 m with a static box collider, which it returns.</summary>
    /// <summary>A parked car's collider: across, height, along.</summary>
    public static readonly Vector3 ParkedCarColliderSize = new(1.85f, 1f, 4.4f);

    public static BoxCollider ParkedCar(GameRuntime rt, GameObject parent, float x, float z, float heading, int colorIndex, float baseY = PavementTop)
    {
        var car = rt.CreateObject("Parked car", parent);
        car.Transform.Position = new Vector3(x, baseY, z);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
        var paint = Mat(CarColors[((colorIndex % CarColors.Length) + CarColors.Length) % CarColors.Length], name: "car-paint");
        var glass = Mat(new Color(44, 58, 74), name: "car-glass");
        var tyre = Mat(new Color(28, 28, 30), name: "tyre");
        Local(rt, car, "Body", PrimitiveType.Box, new Vector3(0, 0.65f, 0), new Vector3(1.85f, 0.7f, 4.4f), paint);
        Local(rt, car, "Cabin", PrimitiveType.Box, new Vector3(0, 1.25f, -0.2f), new Vector3(1.65f, 0.55f, 2.3f), glass);
        Local(rt, car, "Roof", PrimitiveType.Box, new Vector3(0, 1.55f, -0.25f), new Vector3(1.6f, 0.06f, 2.0f), paint);
        foreach (var (wx, wz) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var w = Local(rt, car, "Wheel", PrimitiveType.Cylinder, new Vector3(wx, 0.33f, wz), new Vector3(0.66f, 0.24f, 0.66f), tyre);
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        var shadow = Shadow(rt, car, 0, 0, 0, 2.6f, 5.2f);
        shadow.Transform.LocalPosition = new Vector3(0, ShadowLift, 0);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        return car.AddComponent<BoxCollider>(c => c.Size = ParkedCarColliderSize);
    }

    /// <summary>A white "P" on both faces of a unit sign board (the board's own scale sizes it).</summary>
    public static void LetterP(GameRuntime rt, GameObject board, Material paint)
    {
        // Parts in board units: stem, top bar, middle bar, the bowl's right side.
        (Vector3 At, Vector3 Size)[] parts =
        [
            (new Vector3(-0.18f, 0f, 0f), new Vector3(0.14f, 0.7f, 1.3f)),
            (new Vector3(0.0f, 0.28f, 0f), new Vector3(0.36f, 0.14f, 1.3f)),
            (new Vector3(0.0f, 0.02f, 0f), new Vector3(0.36f, 0.12f, 1.3f)),
            (new Vector3(0.14f, 0.15f, 0f), new Vector3(0.12f, 0.3f, 1.3f)),
        ];
        foreach (var (at, size) in parts) Local(rt, board, "Letter P", PrimitiveType.Box, at, size, paint);
    }

    /// <summary>A primitive placed in its parent's own axes, for objects built turned.</summary>
    public static GameObject Local(GameRuntime rt, GameObject parent, string name,
        PrimitiveType type, Vector3 localPosition, Vector3 size, Material material) =>
        rt.CreatePrimitive(name, parent, type, localPosition, size, material);
}
