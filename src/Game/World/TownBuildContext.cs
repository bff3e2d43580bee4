/*
 * Carries the state of a single town build: TownBuilder.Build creates one instance and passes it
 * to the roads, the blocks, the street furniture and the countryside in turn. They work on the
 * same Town and share one Rng, so the order of those calls decides which random values each part
 * gets. The fixed materials are made with the instance, tiled ones on demand through Tiled.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;

namespace TransitDrive.Game.World;

/// <summary>What every part of one town's build shares: the plan, the town so far, one random stream in build order, the materials.</summary>
internal sealed class TownBuildContext(TownLayout layout, GameRuntime rt, Town town)
{
    public readonly TownLayout L = layout;
    public readonly GameRuntime Rt = rt;
    public readonly Town Town = town;
    /// <summary>
    /// Seeded from the layout, so the same layout and the same sequence of draws repeat the same
    /// town. An extra draw in one part shifts the values of whatever is built after it.
    /// </summary>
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
    /// <summary>
    /// Keyed by texture and rounded repeats. The tint is not in the key, so tinted materials must
    /// stay out.
    /// </summary>
    private readonly Dictionary<(Texture2D, float, float), Material> _tiled = [];

    public Material Tiled(Texture2D texture, float tileX, float tileY, Color? tint = null)
    {
        // Rounding to hundredths lets nearly equal sizes share a material: 833.333 repeats become
        // 833.33, and the rounded figure is what the material gets.
        var key = (texture, MathF.Round(tileX * 100f) / 100f, MathF.Round(tileY * 100f) / 100f);
        if (tint is null && _tiled.TryGetValue(key, out var m)) return m;
        m = Mat(tint ?? Color.White, texture, key.Item2, key.Item3, name: texture.Name);
        if (tint is null) _tiled[key] = m;
        return m;
    }

    /// <summary>
    /// Uses up one draw; a draw of 0.5 between 20 and 26 gives 23.
    /// </summary>
    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

    /// <summary>
    /// An empty list fails at the indexer, because Next(0) returns 0.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];
}
