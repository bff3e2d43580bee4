using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using static TransitDrive.Game.World.PrimitivePieces;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// The looks of a town car: a lower body with a bonnet and boot, a glazed cabin narrower than the
/// body, dark wheel arches, bumpers and lamps. Built from few primitives, since every car is
/// drawn every frame. The root faces +Z and stands on the ground at the centre of its footprint.
/// </summary>
public static class TrafficCarModel
{
    /// <summary>Width and length on the ground; every kind shares it, so any car can borrow any collision body.</summary>
    public static readonly Vector2 Footprint = new(1.9f, 4.6f);

    public static Vector2 Size(TrafficCarKind kind) => Footprint;

    private static readonly Material Glass = Mat(new Color(40, 54, 70), name: "car-glass");
    private static readonly Material Dark = Mat(new Color(26, 26, 28), name: "car-trim");
    private static readonly Material Lamp = Mat(new Color(255, 246, 214), unlit: true, name: "car-headlamp");
    private static readonly Material Tail = Mat(new Color(190, 26, 22), name: "car-taillamp");
    /// <summary>One paint material a colour, for each runtime.</summary>
    private sealed class Paints : Dictionary<Color, Material>;

    private static Material Paint(GameRuntime rt, Color c)
    {
        var paints = rt.Local<Paints>();
        if (!paints.TryGetValue(c, out var m)) paints[c] = m = Mat(c, name: "car-paint");
        return m;
    }

    public static GameObject Build(GameRuntime rt, GameObject? parent, string name, TrafficCarKind kind, Color color)
    {
        var root = rt.CreateObject(name, parent);
        var paint = Paint(rt, color);
        var size = Size(kind);
        var w = size.X;
        var l = size.Y;
        var h = l / 2f;
        switch (kind)
        {
            case TrafficCarKind.Van:
                Part(rt, root, "Body", new Vector3(0, 1.2f, -0.35f), new Vector3(w, 1.7f, l - 0.7f), paint);
                Part(rt, root, "Bonnet", new Vector3(0, 0.7f, h - 0.45f), new Vector3(w - 0.06f, 0.7f, 0.9f), paint);
                Part(rt, root, "Windscreen", new Vector3(0, 1.55f, h - 1.02f), new Vector3(w - 0.2f, 0.75f, 0.08f), Glass);
                Part(rt, root, "Side windows", new Vector3(0, 1.6f, h - 1.55f), new Vector3(w + 0.02f, 0.6f, 1.0f), Glass);
                break;
            case TrafficCarKind.Hatchback:
                Part(rt, root, "Body", new Vector3(0, 0.62f, 0), new Vector3(w, 0.66f, l), paint);
                Part(rt, root, "Cabin", new Vector3(0, 1.22f, -0.35f), new Vector3(w - 0.16f, 0.56f, 2.3f), Glass);
                Part(rt, root, "Roof", new Vector3(0, 1.52f, -0.4f), new Vector3(w - 0.2f, 0.06f, 2.1f), paint);
                break;
            default:
                Part(rt, root, "Body", new Vector3(0, 0.62f, 0), new Vector3(w, 0.66f, l), paint);
                Part(rt, root, "Cabin", new Vector3(0, 1.2f, -0.15f), new Vector3(w - 0.2f, 0.52f, 2.2f), Glass);
                Part(rt, root, "Roof", new Vector3(0, 1.48f, -0.2f), new Vector3(w - 0.26f, 0.06f, 1.8f), paint);
                break;
        }
        // Arches: dark blocks round the top of each wheel, wider than the body so they show from the side.
        var axle = h - 0.85f;
        foreach (var z in new[] { axle, -axle })
        {
            Part(rt, root, "Wheel arch", new Vector3(0, 0.42f, z), new Vector3(w + 0.04f, 0.46f, 0.86f), Dark);
            Part(rt, root, "Wheels", new Vector3(0, 0.32f, z), new Vector3(w - 0.1f, 0.64f, 0.64f), Dark, PrimitiveType.Cylinder, sideways: true);
        }
        Part(rt, root, "Bumpers", new Vector3(0, 0.4f, 0), new Vector3(w - 0.04f, 0.18f, l + 0.1f), Dark);
        Part(rt, root, "Headlamps", new Vector3(0, 0.75f, h + 0.01f), new Vector3(w - 0.4f, 0.14f, 0.04f), Lamp);
        Part(rt, root, "Tail lamps", new Vector3(0, 0.78f, -h - 0.01f), new Vector3(w - 0.3f, 0.14f, 0.04f), Tail);
        var shadow = Shadow(rt, root, 0, 0, 0, w + 0.6f, l + 0.6f);
        shadow.Transform.LocalPosition = new Vector3(0, ShadowLift, 0);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        return root;
    }

    private static void Part(GameRuntime rt, GameObject parent, string name, Vector3 local, Vector3 size, Material m,
        PrimitiveType type = PrimitiveType.Box, bool sideways = false)
    {
        var go = rt.CreatePrimitive(name, parent, type, local, size, m);
        // Both wheels of an axle as one cylinder lying across the car.
        if (sideways)
        {
            go.Transform.LocalScale = new Vector3(size.Y, size.X, size.Z);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
    }
}
