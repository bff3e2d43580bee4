using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;

namespace TransitDrive.Game.World;

/// <summary>
/// Street furniture that gives way when hit (lamp posts, signs, bins, benches, young trees): each a
/// <see cref="MovableProp"/> on a footprint collider with a wake ring, its look under a "Look" pivot at
/// its foot, and a <see cref="Fadeable"/> for the camera.
/// </summary>
public static class Furniture
{
    /// <summary>How far beyond its footprint a prop feels something coming: more than a fast vehicle moves in one physics step.</summary>
    public const float WakeMargin = 0.7f;

    public static readonly Material DefaultPole = Mat(new Color(64, 68, 74), name: "pole");
    public static readonly Material DefaultLamp = Mat(new Color(255, 244, 210), unlit: true, name: "lamp");

    private static (GameObject Root, GameObject Look) Start(GameRuntime rt, GameObject? parent, string name, Vector3 at, float yaw)
    {
        var root = rt.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var look = rt.CreateObject("Look", root);
        return (root, look);
    }

    /// <summary>
    /// Turns a built prop into one that gives way: <paramref name="look"/> (a child of
    /// <paramref name="root"/>, at its foot) holds what is drawn; the root's solid footprint of
    /// <paramref name="footRadius"/> must be added already. The look's extent is given in its own axes.
    /// </summary>
    public static MovableProp Loosen(GameObject root, GameObject look, float mass, float fallHeight,
        float footRadius, Vector3 lookMin, Vector3 lookMax, bool thin, float fallAngle = 88f) =>
        Finish(root, look, mass, fallHeight, footRadius, lookMin, lookMax, thin, fallAngle);

    /// <summary>A prop's root on the ground, turned by <paramref name="yaw"/>, and the empty look under it.</summary>
    public static (GameObject Root, GameObject Look) Begin(GameRuntime rt, GameObject? parent,
        string name, Vector3 at, float yaw) => Start(rt, parent, name, at, yaw);

    private static MovableProp Finish(GameObject root, GameObject look, float mass, float fallHeight,
        float footRadius, Vector3 lookMin, Vector3 lookMax, bool thin, float fallAngle = 88f)
    {
        root.AddComponent<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = footRadius + WakeMargin;
        });
        var fade = root.AddComponent<Fadeable>();
        fade.Thin = thin;
        fade.Setup(look.GetComponentsInChildren<MeshRenderer>(), lookMin, lookMax, look.Transform);
        return root.AddComponent<MovableProp>(p =>
        {
            p.Mass = mass;
            p.FallHeight = fallHeight;
            p.FallAngle = fallAngle;
            p.Pivot = look.Transform;
            p.Fade = fade;
        });
    }

    /// <summary>A 7 m street lamp, its arm reaching over the road along <paramref name="towardRoad"/>.</summary>
    public static MovableProp LampPost(GameRuntime rt, GameObject? parent,
        Vector3 at, Vector2 towardRoad, Material? pole = null, Material? lamp = null)
    {
        pole ??= DefaultPole;
        lamp ??= DefaultLamp;
        var yaw = MathF.Atan2(towardRoad.X, towardRoad.Y) * MathUtil.Rad2Deg;
        var (root, look) = Start(rt, parent, "Lamp post", at, yaw);
        rt.CreatePrimitive("Lamp pole", look, PrimitiveType.Cylinder, new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f), pole);
        rt.CreatePrimitive("Lamp arm", look, PrimitiveType.Box, new Vector3(0, 6.9f, 0.8f), new Vector3(0.1f, 0.1f, 1.6f), pole);
        rt.CreatePrimitive("Lamp", look, PrimitiveType.Box, new Vector3(0, 6.8f, 1.5f), new Vector3(0.35f, 0.15f, 0.7f), lamp);
        root.AddComponent<CircleCollider>(c => c.Radius = 0.2f);
        return Finish(root, look, mass: 160f, fallHeight: 3.5f, footRadius: 0.2f,
            new Vector3(-0.2f, 0f, -0.2f), new Vector3(0.2f, 7f, 1.9f), thin: true);
    }

    /// <summary>A round sign on a post, face towards <paramref name="facing"/>.</summary>
    public static MovableProp SignPost(GameRuntime rt, GameObject? parent, Vector3 at,
        float facing, Material face, Material? pole = null, float height = 2.6f)
    {
        pole ??= DefaultPole;
        var (root, look) = Start(rt, parent, "Sign post", at, facing);
        rt.CreatePrimitive("Sign pole", look, PrimitiveType.Cylinder, new Vector3(0, height / 2f, 0), new Vector3(0.09f, height, 0.09f), pole);
        var disc = rt.CreatePrimitive("Sign", look, PrimitiveType.Cylinder, new Vector3(0, height, 0.06f), new Vector3(0.75f, 0.05f, 0.75f), face);
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        root.AddComponent<CircleCollider>(c => c.Radius = 0.12f);
        return Finish(root, look, mass: 35f, fallHeight: height * 0.6f, footRadius: 0.12f,
            new Vector3(-0.4f, 0f, -0.1f), new Vector3(0.4f, height + 0.4f, 0.15f), thin: true);
    }

    /// <summary>A litter bin: a short drum with a lid.</summary>
    public static MovableProp Bin(GameRuntime rt, GameObject? parent, Vector3 at, Material body, Material lid)
    {
        var (root, look) = Start(rt, parent, "Bin", at, 0f);
        rt.CreatePrimitive("Bin body", look, PrimitiveType.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f), body);
        rt.CreatePrimitive("Bin lid", look, PrimitiveType.Cylinder, new Vector3(0, 0.93f, 0), new Vector3(0.6f, 0.08f, 0.6f), lid);
        root.AddComponent<CircleCollider>(c => c.Radius = 0.3f);
        return Finish(root, look, mass: 25f, fallHeight: 0.45f, footRadius: 0.3f,
            new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 1f, 0.3f), thin: false);
    }

    /// <summary>A park bench facing along <paramref name="yaw"/>; it tips over backwards.</summary>
    public static MovableProp Bench(GameRuntime rt, GameObject? parent, Vector3 at, float yaw, Material wood, Material? legs = null)
    {
        legs ??= DefaultPole;
        var (root, look) = Start(rt, parent, "Bench", at, yaw);
        rt.CreatePrimitive("Bench seat", look, PrimitiveType.Box, new Vector3(0, 0.44f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
        rt.CreatePrimitive("Bench back", look, PrimitiveType.Box, new Vector3(0, 0.71f, -0.25f), new Vector3(1.8f, 0.45f, 0.06f), wood);
        rt.CreatePrimitive("Bench legs", look, PrimitiveType.Box, new Vector3(0, 0.2f, 0), new Vector3(1.6f, 0.4f, 0.4f), legs);
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1f, 0.5f));
        return Finish(root, look, mass: 60f, fallHeight: 0.45f, footRadius: 0.95f,
            new Vector3(-0.9f, 0f, -0.3f), new Vector3(0.9f, 0.95f, 0.25f), thin: false, fallAngle: 80f);
    }

    /// <summary>
    /// A young tree: trunk, one or two foliage balls and a shadow, all toppling together; its crowns
    /// go into <paramref name="crowns"/>, and move there as it falls.
    /// </summary>
    public static MovableProp SmallTree(GameRuntime rt, GameObject? parent, Vector3 at,
        float scale, Material trunk, Material foliage, List<CrownSphere> crowns, bool topBall)
    {
        var (root, look) = Start(rt, parent, "Young tree", at, 0f);
        var (trunkHeight, crown) = TreeShape(scale);
        rt.CreatePrimitive("Trunk", look, PrimitiveType.Cylinder, new Vector3(0, (trunkHeight + 0.5f) / 2f, 0),
            new Vector3(0.35f * scale, trunkHeight + 0.5f, 0.35f * scale), trunk);
        var (main, top) = CrownsOf(scale, Vector3.Zero);
        rt.CreatePrimitive("Foliage", look, PrimitiveType.Sphere, main.Center, new Vector3(crown, crown * 1.1f, crown), foliage);
        var first = crowns.Count;
        crowns.Add(main with { Center = main.Center + at });
        if (topBall)
        {
            rt.CreatePrimitive("Foliage", look, PrimitiveType.Sphere, top.Center, new Vector3(crown * 0.7f), foliage);
            crowns.Add(top with { Center = top.Center + at });
        }
        root.AddComponent<CircleCollider>(c => c.Radius = 0.3f * scale);
        var halfTrunk = 0.2f * scale;
        var fade = root.AddComponent<Fadeable>();
        fade.Thin = true;
        var prop = root.AddComponent<MovableProp>(p =>
        {
            p.Mass = 220f * scale;
            p.FallHeight = trunkHeight;
            p.FallAngle = 84f;
            p.Pivot = look.Transform;
            p.Fade = fade;
        });
        root.AddComponent<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.3f * scale + WakeMargin;
        });
        fade.Setup(look.GetComponentsInChildren<MeshRenderer>(), new Vector3(-halfTrunk, 0f, -halfTrunk),
            new Vector3(halfTrunk, trunkHeight + 0.5f, halfTrunk), look.Transform, main, topBall ? top : null);
        prop.CarryCrowns(crowns, first, topBall ? 2 : 1);
        return prop;
    }

    /// <summary>Trunk height and crown size of a tree of <paramref name="scale"/>.</summary>
    public static (float TrunkHeight, float Crown) TreeShape(float scale) => (3f * scale, 3.6f * scale);

    /// <summary>The bounding balls of a tree's main and top foliage, for a tree standing at <paramref name="foot"/>.</summary>
    public static (CrownSphere Main, CrownSphere Top) CrownsOf(float scale, Vector3 foot)
    {
        var (trunkHeight, crown) = TreeShape(scale);
        // The ball is a little taller than wide: its half height bounds it.
        var main = new CrownSphere(foot + new Vector3(0f, trunkHeight + crown * 0.4f, 0f), crown * 0.55f);
        var top = new CrownSphere(foot + new Vector3(0.6f * scale, trunkHeight + crown * 0.75f, -0.4f * scale), crown * 0.35f);
        return (main, top);
    }
}
