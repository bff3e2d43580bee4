using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.Shapes;

namespace TransitDrive.Game.World;

/// <summary>A ball bounding some foliage.</summary>
public readonly record struct CrownSphere(Vector3 Center, float Radius);

/// <summary>What <see cref="TownBuilder.Build"/> made: the root, the sun and the parts tests and scenes look at.</summary>
public sealed class Town
{
    public required GameObject Root { get; init; }
    public required TownLayout Layout { get; init; }
    public required Light Sun { get; init; }

    /// <summary>The sky: cameras of the town's scenes clear to it.</summary>
    public required Color SkyColor { get; init; }

    /// <summary>Building bodies, each with a static box collider.</summary>
    public List<GameObject> Buildings { get; } = [];

    /// <summary>Carriageways, junctions and crossings: drawn, never solid.</summary>
    public List<GameObject> RoadSurfaces { get; } = [];

    /// <summary>Every static collider of the town (buildings, posts, trunks, hedges, parked cars...).</summary>
    public List<Collider> Solids { get; } = [];

    /// <summary>
    /// Spheres round the trees' foliage, one per foliage ball. Crowns have no collider (vehicles
    /// drive under them), so whatever must keep out of them, such as the chase camera, asks here.
    /// </summary>
    public List<CrownSphere> Crowns { get; } = [];

    /// <summary>Street furniture that gives way when hit (lamp posts, signs, bins, benches, young trees).</summary>
    public List<MovableProp> Props { get; } = [];

    /// <summary>What the camera may fade when it comes between: posts, trees, downtown buildings.</summary>
    public List<Fadeable> Fadeables { get; } = [];

    public int PrimitiveCount => Root.GetComponentsInChildren<MeshRenderer>(true).Count;
}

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
    private static readonly Vector2 ShadowLean = new(0.16f, 0.22f);

    private sealed class Kit(TownLayout layout, GameRuntime rt, Town town)
    {
        public readonly TownLayout L = layout;
        public readonly GameRuntime Rt = rt;
        public readonly Town Town = town;
        public readonly Random Rng = new(layout.Seed);

        public readonly Material Asphalt = Mat(Color.White, TownTextures.Asphalt, name: "asphalt");
        public readonly Material Crossing = Mat(Color.White, TownTextures.Crossing, name: "crossing");
        public readonly Material Kerb = Mat(new Color(172, 170, 164), name: "kerb");
        public readonly Material Roof = Mat(new Color(78, 80, 86), name: "roof");
        public readonly Material RoofLight = Mat(new Color(150, 146, 140), name: "roof-light");
        public readonly Material Plant = Mat(new Color(170, 172, 176), name: "rooftop-plant");
        public readonly Material Trunk = Mat(new Color(104, 76, 52), name: "trunk");
        public readonly Material[] Foliage =
        [
            Mat(new Color(62, 122, 58), name: "foliage-a"),
            Mat(new Color(82, 140, 62), name: "foliage-b"),
            Mat(new Color(48, 104, 62), name: "foliage-c"),
        ];
        public readonly Material Pole = Mat(new Color(64, 68, 74), name: "pole");
        public readonly Material Lamp = Mat(new Color(255, 244, 210), unlit: true, name: "lamp");
        public readonly Material BinBody = Mat(new Color(46, 92, 60), name: "bin");
        public readonly Material BinLid = Mat(new Color(90, 96, 100), name: "bin-lid");
        public readonly Material Wood = Mat(new Color(150, 104, 62), name: "wood");
        public readonly Material Hedge = Mat(new Color(58, 112, 52), name: "hedge");
        public readonly Material Paint = Mat(new Color(240, 240, 236), unlit: false, name: "line-paint");
        public readonly Material YellowPaint = Mat(new Color(240, 200, 40), name: "yellow-paint");
        public readonly Material Stone = Mat(new Color(196, 190, 178), name: "stone");
        public readonly Material Water = Mat(new Color(70, 130, 190), name: "water");
        public readonly Material Sand = Mat(new Color(214, 196, 160), name: "path");
        public readonly Material Tyre = Mat(new Color(30, 30, 32), name: "tyre");
        public readonly Material Glass = Mat(new Color(44, 58, 74), name: "glass");
        public readonly Material DoorDark = Mat(new Color(60, 64, 70), name: "door");
        private readonly Dictionary<(Texture2D, float, float), Material> _tiled = [];

        public Material Tiled(Texture2D texture, float tileX, float tileY, Color? tint = null)
        {
            var key = (texture, MathF.Round(tileX * 100f) / 100f, MathF.Round(tileY * 100f) / 100f);
            if (tint is null && _tiled.TryGetValue(key, out var m)) return m;
            m = Mat(tint ?? Color.White, texture, key.Item2, key.Item3, name: texture.Name);
            if (tint is null) _tiled[key] = m;
            return m;
        }

        public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

        public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];
    }

    public static Town Build(GameRuntime rt, TownLayout? layout = null)
    {
        layout ??= TownLayout.Default;
        var root = rt.CreateObject("Town");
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

        var town = new Town { Root = root, Layout = layout, Sun = sun, SkyColor = Sky };
        var k = new Kit(layout, rt, town);
        Ground(k);
        Roads(k);
        for (var c = 0; c < layout.Columns; c++)
        for (var r = 0; r < layout.Rows; r++)
        {
            var area = layout.BlockInterior(c, r);
            switch (layout.KindOf(c, r))
            {
                case BlockKind.Buildings: BuildingBlock(k, c, r, area); break;
                case BlockKind.Park: Park(k, area); break;
                case BlockKind.ParkingLot: ParkingLot(k, area); break;
                case BlockKind.Yard: Yard(k, area); break;
            }
        }
        StreetFurniture(k);
        Countryside(k);
        root.AddComponent<TreeCrowns>(c => c.Spheres = town.Crowns);
        root.AddComponent<FadeableSet>(c => c.Items.AddRange(town.Fadeables));
        MarkStatic(root);
        return town;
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

    // ---- ground and roads -----------------------------------------------------------------------

    private static void Ground(Kit k)
    {
        var b = k.L.Bounds;
        // Wide enough that no view, not even the overview, reaches its edge before the fog does.
        const float extent = 5000f;
        var g = Flat(k.Rt, k.Town.Root, "Ground", b.CenterX, TownLayout.GroundLevel, b.CenterZ, extent, extent, k.Tiled(TownTextures.Grass, extent / 6f, extent / 6f));
        g.Name = "Ground";
    }

    private static void Roads(Kit k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Roads", k.Town.Root);
        var junction = layout.Corridor * 2f;
        foreach (var x in layout.StreetX)
        foreach (var z in layout.AvenueZ)
            k.Town.RoadSurfaces.Add(Flat(k.Rt, parent, "Junction", x, RoadY, z, junction, junction, k.Tiled(TownTextures.Asphalt, junction / 4f, junction / 4f)));

        // East-west segments between the streets, then north-south ones between the avenues.
        foreach (var z in layout.AvenueZ)
            for (var i = 0; i + 1 < layout.StreetX.Count; i++)
                Segment(k, parent, new Vector2(layout.StreetX[i], z), new Vector2(layout.StreetX[i + 1], z));
        foreach (var x in layout.StreetX)
            for (var j = 0; j + 1 < layout.AvenueZ.Count; j++)
                Segment(k, parent, new Vector2(x, layout.AvenueZ[j]), new Vector2(x, layout.AvenueZ[j + 1]));
    }

    /// <summary>The carriageway between two junction centres, with its crossings, pavements and kerbs.</summary>
    private static void Segment(Kit k, GameObject parent, Vector2 from, Vector2 to)
    {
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
        foreach (var end in new[] { a + along * 2.2f, b - along * 2.2f })
            k.Town.RoadSurfaces.Add(Flat(k.Rt, parent, "Crossing", end.X, CrossingY, end.Y, layout.RoadWidth - 1.2f, 2.8f, k.Crossing, yaw));

        var paving = k.Tiled(TownTextures.Paving, layout.PavementWidth / 2f, length / 2f);
        foreach (var side in new[] { 1f, -1f })
        {
            var centre = mid + right * side * (layout.HalfRoad + layout.PavementWidth / 2f);
            Flat(k.Rt, parent, "Pavement", centre.X, PavementTop, centre.Y, layout.PavementWidth, length, paving, yaw);
            var kerb = mid + right * side * (layout.HalfRoad + 0.1f);
            Box(k.Rt, parent, "Kerb", new Vector3(kerb.X, 0.065f, kerb.Y), new Vector3(0.3f, 0.13f, length + 0.3f), k.Kerb, yaw);
            // Kerbs turn the corner at each end of the pavement.
            foreach (var (end, dir) in new[] { (a, 1f), (b, -1f) })
            {
                var c = end + right * side * (layout.HalfRoad + layout.PavementWidth / 2f) + along * dir * 0.1f;
                Box(k.Rt, parent, "Kerb", new Vector3(c.X, 0.065f, c.Y), new Vector3(layout.PavementWidth, 0.13f, 0.3f), k.Kerb, yaw);
            }
        }
    }

    // ---- building blocks --------------------------------------------------------------------------

    private static readonly Color[] WallColors =
    [
        new(232, 214, 180), new(214, 160, 122), new(190, 200, 214), new(236, 228, 214), new(178, 196, 170),
        new(222, 186, 150), new(204, 118, 96), new(160, 176, 196), new(240, 208, 140), new(196, 190, 220),
    ];

    private static readonly Color[] BrickColors = [new(176, 84, 64), new(150, 78, 60), new(190, 110, 80), new(128, 92, 80)];

    private static readonly Color[] AwningColors = [new(196, 54, 48), new(40, 120, 90), new(44, 92, 170), new(220, 160, 40), new(120, 60, 130)];

    private static void BuildingBlock(Kit k, int column, int row, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject($"Block {column},{row}", k.Town.Root);
        Flat(k.Rt, parent, "Plaza", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ,
            k.Tiled(TownTextures.Paving, area.SizeX / 2f, area.SizeZ / 2f));
        // Blocks near the middle of town grow taller.
        var centreDistance = MathF.Abs(column - (layout.Columns - 1) / 2f) + MathF.Abs(row - (layout.Rows - 1) / 2f);
        var downtown = centreDistance < 1.6f;
        var plot = area.Inset(layout.BuildingSetback);

        var northDepth = k.Range(12f, 18f);
        var southDepth = k.Range(12f, 18f);
        Row(k, parent, plot.MinX, plot.MaxX, plot.MaxZ, -1f, northDepth, alongX: true, downtown);
        Row(k, parent, plot.MinX, plot.MaxX, plot.MinZ, 1f, southDepth, alongX: true, downtown);
        var z0 = plot.MinZ + southDepth + 1f;
        var z1 = plot.MaxZ - northDepth - 1f;
        var westDepth = k.Range(12f, 16f);
        var eastDepth = k.Range(12f, 16f);
        Row(k, parent, z0, z1, plot.MinX, 1f, westDepth, alongX: false, downtown);
        Row(k, parent, z0, z1, plot.MaxX, -1f, eastDepth, alongX: false, downtown);

        // A green courtyard in the middle with a few trees.
        var court = new GroundRect(plot.MinX + westDepth + 2f, z0 + 1f, plot.MaxX - eastDepth - 2f, z1 - 1f);
        if (court.SizeX > 8f && court.SizeZ > 8f)
        {
            Flat(k.Rt, parent, "Courtyard", court.CenterX, PavementTop + 0.005f, court.CenterZ, court.SizeX, court.SizeZ,
                k.Tiled(TownTextures.Grass, court.SizeX / 6f, court.SizeZ / 6f));
            for (var i = 0; i < 4; i++)
                Tree(k, parent, k.Range(court.MinX + 4f, court.MaxX - 4f), k.Range(court.MinZ + 4f, court.MaxZ - 4f), PavementTop, k.Range(0.9f, 1.3f));
        }
    }

    /// <summary>
    /// Buildings side by side from <paramref name="start"/> to <paramref name="end"/> along one edge of a block,
    /// their fronts on the line <paramref name="front"/> and their depth going <paramref name="inward"/>.
    /// </summary>
    private static void Row(Kit k, GameObject parent, float start, float end, float front, float inward, float depth, bool alongX, bool downtown)
    {
        var s = start;
        while (end - s > 6f)
        {
            var width = k.Range(12f, 22f);
            if (end - s - width < 12f) width = end - s;
            var gap = k.Rng.NextDouble() < 0.3 ? 1.5f : 0f;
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

    private static void Building(Kit k, GameObject parent, float x, float z, float sx, float sz, bool downtown, Vector2 street)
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
        var bays = MathF.Max(1f, MathF.Round((sx + sz) / 2f / TownTextures.FacadeBayWidth));
        var wall = Mat(color, texture, bays, storeys, name: "facade");
        var body = Block(k.Rt, parent, "Building", x, z, PavementTop, new Vector3(sx, height - 0.05f, sz), wall);
        k.Town.Solids.Add(Solid(body));
        k.Town.Buildings.Add(body);
        var roof = Block(k.Rt, parent, "Roof", x, z, PavementTop + height - 0.1f, new Vector3(sx + 0.4f, 0.55f, sz + 0.4f), storeys > 6 ? k.Roof : k.RoofLight);
        GameObject? plant = null;
        if (k.Rng.NextDouble() < 0.6)
            plant = Block(k.Rt, parent, "Rooftop plant", x + k.Range(-sx / 4f, sx / 4f), z + k.Range(-sz / 4f, sz / 4f), PavementTop + height + 0.4f,
                new Vector3(k.Range(2f, 4f), k.Range(1.2f, 2.5f), k.Range(2f, 4f)), k.Plant);
        if (downtown)
        {
            // Tall enough to hide the street from the top view: the camera fades it when it does.
            var parts = new List<MeshRenderer> { body.GetComponent<MeshRenderer>()!, roof.GetComponent<MeshRenderer>()! };
            var top = PavementTop + height + 0.45f;
            if (plant is not null)
            {
                parts.Add(plant.GetComponent<MeshRenderer>()!);
                top = MathF.Max(top, plant.Transform.Position.Y + plant.Transform.LocalScale.Y / 2f);
            }
            var fade = body.AddComponent<Fadeable>();
            fade.Setup(parts, new Vector3(x - sx / 2f - 0.2f, PavementTop, z - sz / 2f - 0.2f), new Vector3(x + sx / 2f + 0.2f, top, z + sz / 2f + 0.2f));
            k.Town.Fadeables.Add(fade);
        }
        // Shop awnings over the pavement side of low-rise streets.
        if (!downtown && k.Rng.NextDouble() < 0.5)
        {
            var alongX = street.X == 0f;
            var w = (alongX ? sx : sz) * 0.7f;
            var front = new Vector2(x, z) + street * ((alongX ? sz : sx) / 2f + 0.5f);
            Box(k.Rt, parent, "Awning", new Vector3(front.X, PavementTop + 3.1f, front.Y), alongX ? new Vector3(w, 0.25f, 1f) : new Vector3(1f, 0.25f, w),
                Mat(k.Pick(AwningColors), name: "awning"));
        }
        Shadow(k.Rt, parent, x + ShadowLean.X * 6f, PavementTop, z + ShadowLean.Y * 6f, sx + 3f, sz + 3f);
    }

    // ---- trees and furniture ------------------------------------------------------------------------

    private static void Tree(Kit k, GameObject parent, float x, float z, float baseY, float scale, bool young = false)
    {
        var foliage = k.Pick(k.Foliage);
        var topBall = k.Rng.NextDouble() < 0.5;
        var (_, crown) = Furniture.TreeShape(scale);
        var foot = new Vector3(x, baseY, z);
        if (young)
        {
            // Street trees are saplings a vehicle can knock over.
            var prop = Furniture.SmallTree(k.Rt, parent, foot, scale, k.Trunk, foliage, k.Town.Crowns, topBall);
            Shadow(k.Rt, prop.GameObject, x + ShadowLean.X * 3f, baseY, z + ShadowLean.Y * 3f, crown * 1.1f, crown * 1.1f, disc: true);
            AddProp(k, prop);
            return;
        }
        var (trunkHeight, _) = Furniture.TreeShape(scale);
        var tree = k.Rt.CreateObject("Tree", parent);
        tree.Transform.Position = foot;
        var trunk = Post(k.Rt, tree, "Trunk", x, z, baseY, 0.35f * scale, trunkHeight + 0.5f, k.Trunk);
        var (main, top) = Furniture.CrownsOf(scale, foot);
        var balls = new List<MeshRenderer> { trunk.GetComponent<MeshRenderer>()!, Sphere(k.Rt, tree, "Foliage", main.Center, new Vector3(crown, crown * 1.1f, crown), foliage).GetComponent<MeshRenderer>()! };
        k.Town.Crowns.Add(main);
        if (topBall)
        {
            balls.Add(Sphere(k.Rt, tree, "Foliage", top.Center, new Vector3(crown * 0.7f, crown * 0.7f, crown * 0.7f), foliage).GetComponent<MeshRenderer>()!);
            k.Town.Crowns.Add(top);
        }
        Shadow(k.Rt, parent, x + ShadowLean.X * 3f, baseY, z + ShadowLean.Y * 3f, crown * 1.1f, crown * 1.1f, disc: true);
        var r = 0.2f * scale;
        var fade = tree.AddComponent<Fadeable>(f => f.Thin = true);
        fade.Setup(balls, foot + new Vector3(-r, 0f, -r), foot + new Vector3(r, trunkHeight + 0.5f, r), ball: main, ball2: topBall ? top : null);
        k.Town.Fadeables.Add(fade);
        k.Town.Solids.Add(tree.AddComponent<CircleCollider>(c => c.Radius = 0.3f * scale));
    }

    private static void AddProp(Kit k, MovableProp prop)
    {
        k.Town.Props.Add(prop);
        if (prop.Fade is { } f) k.Town.Fadeables.Add(f);
        foreach (var c in prop.GameObject.GetComponents<Collider>())
            if (!c.IsTrigger) k.Town.Solids.Add(c);
    }

    private static void LampPost(Kit k, GameObject parent, Vector2 at, Vector2 towardRoad) =>
        AddProp(k, Furniture.LampPost(k.Rt, parent, new Vector3(at.X, PavementTop, at.Y), towardRoad, k.Pole, k.Lamp));

    private static void Bench(Kit k, GameObject parent, float x, float z, float yaw) =>
        AddProp(k, Furniture.Bench(k.Rt, parent, new Vector3(x, PavementTop, z), yaw, k.Wood, k.Pole));

    /// <summary>Lamps and trees along the pavements, kept clear of junctions and of the lot's and yard's edges.</summary>
    private static void StreetFurniture(Kit k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Street furniture", k.Town.Root);
        void Along(Vector2 from, Vector2 to, int? leftBlockCol, int? leftBlockRow, int? rightBlockCol, int? rightBlockRow)
        {
            var along = Vector2.Normalize(to - from);
            var right = new Vector2(along.Y, -along.X);
            var length = Vector2.Distance(from, to);
            foreach (var (side, col, row) in new[] { (1f, rightBlockCol, rightBlockRow), (-1f, leftBlockCol, leftBlockRow) })
            {
                var kind = col is int c && row is int r ? layout.KindOf(c, r) : (BlockKind?)null;
                if (kind is BlockKind.ParkingLot or BlockKind.Yard) continue;
                var lampFirst = side > 0f;
                for (var s = 25f; s <= length - 25f; s += 12.5f)
                {
                    var slot = (int)MathF.Round((s - 25f) / 12.5f);
                    var at = from + along * s;
                    if (slot % 2 == (lampFirst ? 0 : 1))
                        LampPost(k, parent, at + right * side * (layout.HalfRoad + 0.7f), -right * side);
                    else if (kind is not BlockKind.Park)
                        Tree(k, parent, at.X + right.X * side * (layout.HalfRoad + 2.2f), at.Y + right.Y * side * (layout.HalfRoad + 2.2f), PavementTop, k.Range(0.8f, 1.1f), young: true);
                }
            }
        }

        for (var j = 0; j < layout.AvenueZ.Count; j++)
        for (var i = 0; i + 1 < layout.StreetX.Count; i++)
        {
            // Heading east, the right-hand side is the block to the south.
            int? south = j > 0 ? j - 1 : null, north = j < layout.Rows ? j : null;
            Along(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i + 1], layout.AvenueZ[j]), north is null ? null : i, north, south is null ? null : i, south);
        }
        for (var i = 0; i < layout.StreetX.Count; i++)
        for (var j = 0; j + 1 < layout.AvenueZ.Count; j++)
        {
            // Heading north, the right-hand side is the block to the east.
            int? west = i > 0 ? i - 1 : null, east = i < layout.Columns ? i : null;
            Along(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i], layout.AvenueZ[j + 1]), west, west is null ? null : j, east, east is null ? null : j);
        }
    }

    // ---- the park -----------------------------------------------------------------------------

    private static void Park(Kit k, GroundRect area)
    {
        var parent = k.Rt.CreateObject("Park", k.Town.Root);
        Flat(k.Rt, parent, "Lawn", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ,
            Mat(new Color(235, 255, 225), TownTextures.Grass, area.SizeX / 6f, area.SizeZ / 6f, name: "lawn"));
        var cx = area.CenterX;
        var cz = area.CenterZ;
        // Hedges round the edge with a gap in the middle of each side for the footpaths.
        const float gap = 5f, thick = 1f, high = 1.2f;
        foreach (var (alongX, fixedCoord) in new[] { (true, area.MinZ + 0.8f), (true, area.MaxZ - 0.8f), (false, area.MinX + 0.8f), (false, area.MaxX - 0.8f) })
        {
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
        Flat(k.Rt, parent, "Footpath", cx, PavementTop + 0.01f, cz, 3.5f, area.SizeZ - 1f, k.Sand);
        Flat(k.Rt, parent, "Footpath", cx, PavementTop + 0.012f, cz, area.SizeX - 1f, 3.5f, k.Sand);
        Flat(k.Rt, parent, "Square", cx, PavementTop + 0.014f, cz, 16f, 16f, k.Tiled(TownTextures.Paving, 8f, 8f));

        // The fountain.
        var basin = Post(k.Rt, parent, "Fountain basin", cx, cz, PavementTop, 9f, 0.7f, k.Stone);
        Post(k.Rt, parent, "Fountain water", cx, cz, PavementTop + 0.55f, 8.2f, 0.2f, k.Water);
        Post(k.Rt, parent, "Fountain column", cx, cz, PavementTop, 0.9f, 2.6f, k.Stone);
        Post(k.Rt, parent, "Fountain bowl", cx, cz, PavementTop + 2.4f, 2.6f, 0.3f, k.Stone);
        Sphere(k.Rt, parent, "Fountain spray", new Vector3(cx, PavementTop + 3.1f, cz), new Vector3(1.4f, 1.2f, 1.4f), Mat(new Color(200, 230, 255, 150), unlit: true, name: "spray"));
        k.Town.Solids.Add(basin.AddComponent<CircleCollider>(c => c.Radius = 0.5f));

        // A pond and flower beds in the quadrants, trees round them.
        var q = new Vector2(area.SizeX / 4f, area.SizeZ / 4f);
        Post(k.Rt, parent, "Pond", cx - q.X, cz + q.Y, PavementTop, 16f, 0.06f, k.Water);
        Post(k.Rt, parent, "Pond edge", cx - q.X, cz + q.Y, PavementTop, 17f, 0.04f, k.Sand);
        Color[] flowers = [new(220, 70, 90), new(250, 200, 60), new(180, 90, 200), new(250, 250, 250)];
        for (var i = 0; i < 4; i++)
        {
            var bx = cx + q.X + (i % 2 == 0 ? -5f : 5f);
            var bz = cz - q.Y + (i < 2 ? -5f : 5f);
            Post(k.Rt, parent, "Flower bed", bx, bz, PavementTop, 5f, 0.35f, Mat(flowers[i], name: "flowers"));
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            for (var i = 0; i < 5; i++)
            {
                var tx = cx + sx * k.Range(6f, area.SizeX / 2f - 5f);
                var tz = cz + sz * k.Range(6f, area.SizeZ / 2f - 5f);
                // Keep clear of the paths and the pond.
                if (MathF.Abs(tx - cx) < 4f || MathF.Abs(tz - cz) < 4f) continue;
                if (Vector2.Distance(new Vector2(tx, tz), new Vector2(cx - q.X, cz + q.Y)) < 10f) continue;
                Tree(k, parent, tx, tz, PavementTop, k.Range(1f, 1.5f));
            }
        }
        foreach (var (bx, bz, yaw) in new[] { (cx + 3f, cz + 12f, 270f), (cx - 3f, cz - 12f, 90f), (cx + 12f, cz - 3f, 0f), (cx - 12f, cz + 3f, 180f), (cx + 3f, cz - 24f, 270f), (cx - 3f, cz + 24f, 90f) })
        {
            Bench(k, parent, bx, bz, yaw);
            // A bin at the bench's end.
            var along = new Vector2(MathF.Cos(yaw * MathUtil.Deg2Rad), -MathF.Sin(yaw * MathUtil.Deg2Rad));
            AddProp(k, Furniture.Bin(k.Rt, parent, new Vector3(bx + along.X * 1.4f, PavementTop, bz + along.Y * 1.4f), k.BinBody, k.BinLid));
        }
    }

    // ---- the parking lot ------------------------------------------------------------------------

    private static void BayLines(Kit k, GameObject parent, BaySlot bay, Material paint)
    {
        var f = new Vector2(MathF.Sin(bay.Heading * MathUtil.Deg2Rad), MathF.Cos(bay.Heading * MathUtil.Deg2Rad));
        var r = new Vector2(f.Y, -f.X);
        var c = new Vector2(bay.X, bay.Z);
        foreach (var side in new[] { -1f, 1f })
        {
            var p = c + r * side * bay.Width / 2f;
            Flat(k.Rt, parent, "Bay line", p.X, LineY, p.Y, 0.14f, bay.Length, paint, bay.Heading);
        }
        var nose = c + f * bay.Length / 2f;
        Flat(k.Rt, parent, "Bay line", nose.X, LineY, nose.Y, bay.Width + 0.14f, 0.14f, paint, bay.Heading);
    }

    private static void ParkingLot(Kit k, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Parking lot", k.Town.Root);
        Flat(k.Rt, parent, "Lot surface", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ, k.Tiled(TownTextures.Asphalt, area.SizeX / 4f, area.SizeZ / 4f));
        foreach (var bay in layout.BusBays) BayLines(k, parent, bay, k.Paint);
        foreach (var bay in layout.TruckBays) BayLines(k, parent, bay, k.YellowPaint);
        var carBays = layout.CarBays;
        for (var i = 0; i < carBays.Count; i++)
        {
            BayLines(k, parent, carBays[i], k.Paint);
            if (k.Rng.NextDouble() < 0.6) k.Town.Solids.Add(ParkedCar(k.Rt, parent, carBays[i].X, carBays[i].Z, carBays[i].Heading + (k.Rng.Next(2) == 0 ? 0f : 180f), k.Rng.Next(CarColors.Length)));
        }
        // A planted island and a pay kiosk in the corners no approach to a bay crosses.
        var island = new GroundRect(area.MinX + 7f, area.MinZ + 13f, area.MinX + 47f, area.MinZ + 23f);
        Box(k.Rt, parent, "Island kerb", new Vector3(island.CenterX, PavementTop + 0.07f, island.CenterZ), new Vector3(island.SizeX, 0.14f, island.SizeZ), k.Kerb);
        Flat(k.Rt, parent, "Island lawn", island.CenterX, PavementTop + 0.145f, island.CenterZ, island.SizeX - 0.5f, island.SizeZ - 0.5f, k.Tiled(TownTextures.Grass, island.SizeX / 6f, island.SizeZ / 6f));
        for (var i = 0; i < 4; i++) Tree(k, parent, island.MinX + 5f + i * 10f, island.CenterZ, PavementTop + 0.14f, k.Range(0.9f, 1.2f));
        LampPost(k, parent, new Vector2(island.MinX + 10f, island.CenterZ + 2.5f), new Vector2(0f, 1f));
        LampPost(k, parent, new Vector2(island.MinX + 30f, island.CenterZ - 2.5f), new Vector2(0f, -1f));
        var kiosk = Block(k.Rt, parent, "Pay kiosk", area.MaxX - 11f, area.MinZ + 24f, PavementTop, new Vector3(6f, 3f, 4f), Mat(new Color(230, 226, 214), TownTextures.FlatsFacade, 2f, 1f, name: "kiosk"));
        Block(k.Rt, parent, "Kiosk roof", area.MaxX - 11f, area.MinZ + 24f, PavementTop + 2.95f, new Vector3(6.8f, 0.3f, 4.8f), Mat(new Color(30, 90, 200), name: "kiosk-roof"));
        Shadow(k.Rt, parent, area.MaxX - 10f, PavementTop, area.MinZ + 25f, 8f, 6f);
        k.Town.Solids.Add(Solid(kiosk));

        // Hedges close the south and east sides; the lot opens to the avenue and the street.
        var south = Block(k.Rt, parent, "Hedge", area.CenterX, area.MinZ + 0.4f, PavementTop, new Vector3(area.SizeX, 1.3f, 0.8f), k.Hedge);
        var east = Block(k.Rt, parent, "Hedge", area.MaxX - 0.4f, area.CenterZ, PavementTop, new Vector3(0.8f, 1.3f, area.SizeZ - 1.6f), k.Hedge);
        k.Town.Solids.Add(Solid(south));
        k.Town.Solids.Add(Solid(east));
        // Painted words would need letters; a tall blue "P" board marks the lot instead.
        var signX = area.MinX + 3f;
        var signZ = area.MaxZ - 3f;
        var (sign, look) = Furniture.Begin(k.Rt, parent, "Parking sign post", new Vector3(signX, PavementTop, signZ), 45f);
        TownBuilder.Local(k.Rt, look, "Sign post", PrimitiveType.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.15f, 3.2f, 0.15f), k.Pole);
        var board = TownBuilder.Local(k.Rt, look, "Parking sign", PrimitiveType.Box, new Vector3(0f, 3.8f, 0f), new Vector3(1.2f, 1.2f, 0.12f), Mat(new Color(30, 90, 200), name: "sign-blue"));
        LetterP(k.Rt, board, Mat(Color.White, unlit: true, name: "sign-white"));
        sign.AddComponent<CircleCollider>(c => c.Radius = 0.15f);
        AddProp(k, Furniture.Loosen(sign, look, mass: 45f, fallHeight: 2.2f, footRadius: 0.15f, new Vector3(-0.65f, 0f, -0.1f), new Vector3(0.65f, 4.4f, 0.1f), thin: true));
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
    public static GameObject Local(GameRuntime rt, GameObject parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(m =>
        {
            m.Primitive = type;
            m.Material = material;
        });
        return go;
    }

    // ---- the freight yard -----------------------------------------------------------------------

    private static readonly Color[] ContainerColors = [new(190, 60, 40), new(40, 100, 160), new(60, 130, 80), new(220, 150, 40), new(120, 120, 128), new(150, 60, 110)];

    private static void Yard(Kit k, GroundRect area)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Freight yard", k.Town.Root);
        Flat(k.Rt, parent, "Yard surface", area.CenterX, PavementTop, area.CenterZ, area.SizeX, area.SizeZ, k.Tiled(TownTextures.Concrete, area.SizeX / 5f, area.SizeZ / 5f));

        var w = layout.Warehouse;
        var shed = Block(k.Rt, parent, "Warehouse", w.CenterX, w.CenterZ, PavementTop, new Vector3(w.SizeX, 10f, w.SizeZ),
            Mat(new Color(176, 186, 196), TownTextures.Ribs, w.SizeZ / 2f, 3f, name: "warehouse"));
        k.Town.Solids.Add(Solid(shed));
        k.Town.Buildings.Add(shed);
        var roof = Block(k.Rt, parent, "Warehouse roof", w.CenterX, w.CenterZ, PavementTop + 9.95f, new Vector3(w.SizeX + 1f, 0.5f, w.SizeZ + 1f), k.Roof);
        _ = roof;
        Shadow(k.Rt, parent, w.CenterX + 1.5f, PavementTop, w.CenterZ + 2f, w.SizeX + 4f, w.SizeZ + 4f);
        foreach (var bay in layout.LoadingBays)
        {
            Box(k.Rt, parent, "Loading door", new Vector3(w.MaxX + 0.05f, PavementTop + 2.4f, bay.Z), new Vector3(0.12f, 4.6f, 4.2f), k.DoorDark);
            Box(k.Rt, parent, "Door light", new Vector3(w.MaxX + 0.15f, PavementTop + 5.1f, bay.Z), new Vector3(0.2f, 0.25f, 0.8f), k.Lamp);
            BayLines(k, parent, bay, k.YellowPaint);
        }

        // Containers along the south edge, some stacked two high.
        var x = area.MinX + w.SizeX + 6f;
        while (x + 12.2f < area.MaxX - 2f)
        {
            var high = k.Rng.Next(3) == 0 ? 2 : 1;
            for (var level = 0; level < high; level++)
            {
                var c = Block(k.Rt, parent, "Container", x + 6.1f, area.MinZ + 1.8f, PavementTop + level * 2.6f, new Vector3(12.2f, 2.6f, 2.44f),
                    Mat(k.Pick(ContainerColors), TownTextures.Ribs, 6f, 1f, name: "container"));
                if (level == 0) k.Town.Solids.Add(Solid(c));
            }
            Shadow(k.Rt, parent, x + 6.8f, PavementTop, area.MinZ + 2.6f, 13.5f, 3.6f);
            x += 13f;
        }
        // Crates and a fence in the corner north of the warehouse.
        for (var i = 0; i < 6; i++)
        {
            var cx = w.MinX + 3f + (i % 3) * 3f;
            var cz = w.MaxZ + 4f + (i / 3) * 3f;
            var crate = Block(k.Rt, parent, "Crate", cx, cz, PavementTop, new Vector3(2f, 1.6f, 2f), k.Wood, k.Range(-8f, 8f));
            k.Town.Solids.Add(Solid(crate));
        }
        // Trailers waiting to be collected, clear of the ways to the loading doors.
        foreach (var (tx, colour) in new[] { (area.MinX + 32f, new Color(220, 224, 228)), (area.MinX + 48f, new Color(200, 70, 50)) })
        {
            var body = Block(k.Rt, parent, "Parked trailer", tx, area.MinZ + 10.5f, PavementTop + 1.1f, new Vector3(12f, 2.9f, 2.5f), Mat(colour, TownTextures.Ribs, 8f, 1f, name: "trailer"));
            Block(k.Rt, parent, "Trailer chassis", tx, area.MinZ + 10.5f, PavementTop + 0.5f, new Vector3(11.5f, 0.6f, 2.2f), k.Pole);
            foreach (var wx in new[] { tx + 3.6f, tx + 4.9f })
            {
                var wheel = Box(k.Rt, parent, "Trailer wheel", new Vector3(wx, PavementTop + 0.5f, area.MinZ + 10.5f), new Vector3(1f, 1f, 2.4f), k.Tyre);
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
        var fence = Block(k.Rt, parent, "Fence", area.MinX + 0.2f, area.CenterZ, PavementTop, new Vector3(0.1f, 2f, area.SizeZ), Mat(new Color(120, 130, 130), name: "fence"));
        k.Town.Solids.Add(Solid(fence));
    }

    // ---- the countryside ring ---------------------------------------------------------------------

    private static readonly Color[] HouseColors = [new(236, 226, 206), new(214, 196, 170), new(200, 214, 224), new(240, 214, 190), new(226, 236, 214)];
    private static readonly Color[] RoofColors = [new(150, 64, 50), new(90, 80, 76), new(120, 70, 52), new(70, 80, 96)];

    private static void Countryside(Kit k)
    {
        var layout = k.L;
        var parent = k.Rt.CreateObject("Countryside", k.Town.Root);
        var edge = layout.Corridor + 8f;
        // Houses facing the ring road on each side.
        for (var x = layout.MinX + 12f; x <= layout.MaxX - 12f; x += k.Range(20f, 26f))
        {
            House(k, parent, x, layout.MaxZ + edge, 180f);
            House(k, parent, x + 6f, layout.MinZ - edge, 0f);
        }
        for (var z = layout.MinZ + 14f; z <= layout.MaxZ - 14f; z += k.Range(20f, 26f))
        {
            House(k, parent, layout.MinX - edge, z, 90f);
            House(k, parent, layout.MaxX + edge, z + 5f, 270f);
        }
        // Woods beyond the houses, thinning out into the fog.
        var inner = new GroundRect(layout.MinX - edge - 12f, layout.MinZ - edge - 12f, layout.MaxX + edge + 12f, layout.MaxZ + edge + 12f);
        var outer = layout.Bounds;
        var placed = 0;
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
            Sphere(k.Rt, parent, "Hill", new Vector3(c.X + MathF.Cos(a) * r, -size * 0.12f, c.Z + MathF.Sin(a) * r),
                new Vector3(size, size * 0.35f, size * 0.8f), Mat(new Color(92, 138, 84), name: "hill"));
        }
    }

    private static void House(Kit k, GameObject parent, float x, float z, float facing)
    {
        var w = k.Range(8f, 11f);
        var d = k.Range(7f, 9f);
        var h = k.Range(3.2f, 6.2f);
        var body = Block(k.Rt, parent, "House", x, z, TownLayout.GroundLevel, new Vector3(w, h, d),
            Mat(k.Pick(HouseColors), TownTextures.FlatsFacade, MathF.Round(w / 3.5f), MathF.Max(1f, MathF.Round(h / 3.2f)), name: "house"), facing);
        k.Town.Solids.Add(Solid(body));
        // A gable roof: a box turned 45 degrees about the ridge, sunk so only the top shows.
        var roofMat = Mat(k.Pick(RoofColors), name: "house-roof");
        var side = d / MathF.Sqrt(2f);
        var roof = Box(k.Rt, parent, "House roof", new Vector3(x, h, z), new Vector3(w + 0.6f, side, side), roofMat);
        roof.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        Shadow(k.Rt, parent, x + 1f, TownLayout.GroundLevel, z + 1.4f, w + 3f, d + 3f, facing);
    }
}
