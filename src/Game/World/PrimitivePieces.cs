using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.World;

/// <summary>
/// Small helpers that place one primitive each, so the builders read as a list of things in the
/// world. Sizes are full extents; positions are the shape's centre in world space (the parents
/// the builders use sit at the origin).
/// </summary>
public static class PrimitivePieces
{
    /// <summary>Height of blob shadows above the surface they lie on: enough to never fight with it.</summary>
    public const float ShadowLift = 0.03f;

    private static readonly Color ShadowColor = new(10, 14, 20, 95);

    public static Material Mat(Color color, Texture2D? texture = null, float tileX = 1f, float tileY = 1f, bool unlit = false, string name = "") =>
        new(color, name) { Texture = texture, TextureScale = new Vector2(tileX, tileY), Unlit = unlit };

    public static GameObject Prim(GameRuntime rt, GameObject? parent, string name,
        PrimitiveType type, Vector3 center, Vector3 size, Material material, float yaw = 0f)
    {
        var go = rt.CreatePrimitive(name, parent, type, Vector3.Zero, size, material);
        go.Transform.Position = center;
        if (yaw != 0f) go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        return go;
    }

    public static GameObject Box(GameRuntime rt, GameObject? parent, string name, Vector3 center, Vector3 size, Material material, float yaw = 0f) =>
        Prim(rt, parent, name, PrimitiveType.Box, center, size, material, yaw);

    /// <summary>A box standing on <paramref name="baseY"/>.</summary>
    public static GameObject Block(GameRuntime rt, GameObject? parent, string name,
        float x, float z, float baseY, Vector3 size, Material material, float yaw = 0f) =>
        Prim(rt, parent, name, PrimitiveType.Box, new Vector3(x, baseY + size.Y / 2f, z), size, material, yaw);

    /// <summary>An upright cylinder standing on <paramref name="baseY"/>.</summary>
    public static GameObject Post(GameRuntime rt, GameObject? parent, string name,
        float x, float z, float baseY, float diameter, float height, Material material) =>
        Prim(rt, parent, name, PrimitiveType.Cylinder, new Vector3(x, baseY + height / 2f, z), new Vector3(diameter, height, diameter), material);

    public static GameObject Sphere(GameRuntime rt, GameObject? parent, string name, Vector3 center, Vector3 size, Material material) =>
        Prim(rt, parent, name, PrimitiveType.Sphere, center, size, material);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>, <paramref name="sizeX"/>
    /// across and <paramref name="sizeZ"/> along before turning by <paramref name="yaw"/>.</summary>
    public static GameObject Flat(GameRuntime rt, GameObject? parent, string name, float x,
        float y, float z, float sizeX, float sizeZ, Material material, float yaw = 0f) =>
        Prim(rt, parent, name, PrimitiveType.Plane, new Vector3(x, y, z), new Vector3(sizeX, 1f, sizeZ), material, yaw);

    /// <summary>Makes the object solid with a box the size of its scale, as a static body.</summary>
    public static BoxCollider Solid(GameObject go) => go.AddComponent<BoxCollider>(c => c.Size = Vector3.One);

    /// <summary>A round solid footprint (posts, trunks): a static circle of the given radius.</summary>
    public static CircleCollider SolidDisc(GameRuntime rt, GameObject parent, string name, float x, float z, float radius)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.AddComponent<CircleCollider>(c => c.Radius = radius);
    }

    /// <summary>The blob shadows' materials, one pair for each runtime.</summary>
    private sealed class ShadowMaterials
    {
        public readonly Material Rect = Mat(ShadowColor, TownTextures.SoftRect, unlit: true, name: "shadow-rect");
        public readonly Material Disc = Mat(ShadowColor, TownTextures.SoftDisc, unlit: true, name: "shadow-disc");
    }

    /// <summary>
    /// A dark translucent blob on the ground, standing in for the shadow maps the renderer lacks.
    /// One shared material per shape keeps the batch of translucent surfaces cheap.
    /// </summary>
    public static GameObject Shadow(GameRuntime rt, GameObject? parent, float x,
        float surfaceY, float z, float sizeX, float sizeZ, float yaw = 0f, bool disc = false)
    {
        var shared = rt.Local<ShadowMaterials>();
        var m = disc ? shared.Disc : shared.Rect;
        return Flat(rt, parent, "Shadow", x, surfaceY + ShadowLift, z, sizeX, sizeZ, m, yaw);
    }
}
