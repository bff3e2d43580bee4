/*
 * Builds trees, lamp posts and benches as scene objects and enters them in the lists of k.Town, so
 * a caller need not register anything itself. Young trees, lamp posts and benches are movable
 * props and go through AddProp. A full-grown tree is fixed, so Tree puts its crowns, fade and
 * collider into the lists directly.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;
using static TransitDrive.Game.World.TownBuilder;

namespace TransitDrive.Game.World;

/// <summary>Trees, and the street furniture that gives way when hit, each listed with the town.</summary>
internal static class TownTreesAndProps
{
    /// <summary>
    /// Foliage and top ball are chosen before the branch on young, so either kind makes the same
    /// random draw here.
    /// </summary>
    internal static void Tree(TownBuildContext k, GameObject parent, float x, float z, float baseY, float scale, bool young = false)
    {
        var foliage = k.Pick(k.Foliage);
        var topBall = k.Rng.NextDouble() < 0.5;
        var (_, crown) = Furniture.TreeShape(scale);
        var foot = new Vector3(x, baseY, z);
        if (young)
        {
            // Street trees are saplings a vehicle can knock over.
            var first = k.Town.Crowns.Count;
            var prop = Furniture.SmallTree(k.Rt, parent, foot, scale, k.Trunk, foliage, k.Town.Crowns, topBall);
            // SmallTree appends its crowns to the shared list, so the new ones run from first to
            // the end: with 10 listed before and two added, 10 and 11 are recorded. These are
            // positions in Crowns, so removing or reordering entries there would break them.
            for (var i = first; i < k.Town.Crowns.Count; i++) k.Town.CarriedCrowns.Add(i);
            // Parented to the prop, not to parent, so the shadow belongs to the tree that can be
            // knocked over.
            Shadow(k.Rt, prop.GameObject, x + ShadowLean.X * 3f, baseY, z + ShadowLean.Y * 3f, crown * 1.1f, crown * 1.1f, disc: true);
            AddProp(k, prop);
            return;
        }
        var (trunkHeight, _) = Furniture.TreeShape(scale);
        var tree = k.Rt.CreateObject("Tree", parent);
        tree.Transform.Position = foot;
        var trunk = Post(k.Rt, tree, "Trunk", x, z, baseY, 0.35f * scale, trunkHeight + 0.5f, k.Trunk);
        var (main, top) = Furniture.CrownsOf(scale, foot);
        var balls = new List<MeshRenderer> { trunk.GetComponent<MeshRenderer>()!,
            Sphere(k.Rt, tree, "Foliage", main.Center, new Vector3(crown, crown * 1.1f, crown), foliage).GetComponent<MeshRenderer>()! };
        k.Town.Crowns.Add(main);
        // CrownsOf returns a top crown either way; it is drawn, listed and passed to the fade only
        // when topBall is true.
        if (topBall)
        {
            balls.Add(Sphere(k.Rt, tree, "Foliage", top.Center,
                new Vector3(crown * 0.7f, crown * 0.7f, crown * 0.7f), foliage).GetComponent<MeshRenderer>()!);
            k.Town.Crowns.Add(top);
        }
        Shadow(k.Rt, parent, x + ShadowLean.X * 3f, baseY, z + ShadowLean.Y * 3f, crown * 1.1f, crown * 1.1f, disc: true);
        var r = 0.2f * scale;
        var fade = tree.AddComponent<Fadeable>(f => f.Thin = true);
        // The box encloses the trunk up to the post's full height, 0.4 wide at scale 1; the crowns
        // are passed separately as balls.
        fade.Setup(balls, foot + new Vector3(-r, 0f, -r), foot + new Vector3(r, trunkHeight + 0.5f, r), ball: main, ball2: topBall ? top : null);
        k.Town.Fadeables.Add(fade);
        k.Town.Solids.Add(tree.AddComponent<CircleCollider>(c => c.Radius = 0.3f * scale));
    }

    internal static void AddProp(TownBuildContext k, MovableProp prop)
    {
        k.Town.Props.Add(prop);
        if (prop.Fade is { } f) k.Town.Fadeables.Add(f);
        // Trigger colliders are left out, so Solids receives only those that block.
        foreach (var c in prop.GameObject.GetComponents<Collider>())
            if (!c.IsTrigger) k.Town.Solids.Add(c);
    }

    internal static void LampPost(TownBuildContext k, GameObject parent, Vector2 at, Vector2 towardRoad) =>
        AddProp(k, Furniture.LampPost(k.Rt, parent, new Vector3(at.X, PavementTop, at.Y), towardRoad, k.Pole, k.Lamp));

    internal static void Bench(TownBuildContext k, GameObject parent, float x, float z, float yaw) =>
        AddProp(k, Furniture.Bench(k.Rt, parent, new Vector3(x, PavementTop, z), yaw, k.Wood, k.Pole));
}
