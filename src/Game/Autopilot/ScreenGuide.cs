using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// What a player can see on screen, read for the guided driver: the map's drawn route and where
/// it ends (the arrow's target), the painted stop and parking bays, the stop signs' colour, the
/// finish gate, what stands in the road and the parking ring on the display. It holds no level data; whatever it
/// says comes from the objects drawn for the player.
/// </summary>
public sealed class ScreenGuide
{
    public Minimap? Map { get; init; }
    public DrivingFeedback? Feedback { get; init; }

    /// <summary>How far from the route's end a marking still belongs to the target there.</summary>
    public const float MarkingReach = 9f;

    private static readonly string[] StopPaint = ["stop-paint"];
    private static readonly string[] BayTarget = ["bay-target"];
    private static readonly string[] FinishLook = ["finish-volume", "finish-line", "finish-post"];

    /// <summary>The route as drawn on the map, from the vehicle to the target; empty without one.</summary>
    public IReadOnlyList<Vector2> Route => Map?.Route ?? [];

    public int RouteRevision => Map?.RouteRevision ?? 0;

    /// <summary>
    /// What is drawn at <paramref name="end"/> and the place to stop at or drive through: the
    /// middle of a painted stop bay, of a parking bay's painted target, or the finish gate.
    /// </summary>
    public (SightedTarget Kind, Vector2 Place, Vector2 Facing) Look(GameRuntime rt, Vector2 end)
    {
        var renderers = rt.FindObjectsOfType<MeshRenderer>();
        if (Nearest(renderers, BayTarget, end, out var bay) is { } target)
        {
            var f = target.Transform.Forward;
            return (SightedTarget.Bay, bay, Vector2.Normalize(new Vector2(f.X, f.Z)));
        }
        if (Centre(renderers, StopPaint, end, out var stop, out var along)) return (SightedTarget.Stop, stop, along);
        if (Nearest(renderers, FinishLook, end, out var gate) is not null) return (SightedTarget.Finish, gate, Vector2.Zero);
        return (SightedTarget.None, end, Vector2.Zero);
    }

    private static bool Drawn(MeshRenderer r, string[] looks) =>
        r.Enabled && r.GameObject.ActiveInHierarchy && Array.IndexOf(looks, r.Material.Name) >= 0;

    private static MeshRenderer? Nearest(List<MeshRenderer> renderers, string[] looks, Vector2 near, out Vector2 at)
    {
        MeshRenderer? best = null;
        at = near;
        var bestD = MarkingReach * MarkingReach;
        foreach (var r in renderers)
        {
            if (!Drawn(r, looks)) continue;
            var p = r.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), near);
            if (d > bestD) continue;
            bestD = d;
            best = r;
            at = new Vector2(p.X, p.Z);
        }
        return best;
    }

    /// <summary>
    /// The middle of a painted marking (the average of its strokes near <paramref name="near"/>)
    /// and the way it runs, the way the traffic on its side of the road goes.
    /// </summary>
    private static bool Centre(List<MeshRenderer> renderers, string[] looks, Vector2 near, out Vector2 centre, out Vector2 along)
    {
        var sum = Vector2.Zero;
        var n = 0;
        along = Vector2.Zero;
        foreach (var r in renderers)
        {
            if (!Drawn(r, looks)) continue;
            var p = r.Transform.Position;
            var g = new Vector2(p.X, p.Z);
            if (Vector2.DistanceSquared(g, near) > MarkingReach * MarkingReach) continue;
            sum += g;
            n++;
            if (along == Vector2.Zero && r.Transform.Parent is { } marking)
            {
                var f = marking.Forward;
                along = Vector2.Normalize(new Vector2(f.X, f.Z));
            }
        }
        centre = n > 0 ? sum / n : near;
        return n > 0;
    }

    /// <summary>Whether a stop sign near <paramref name="place"/> shows green: the vehicle stands where it boards.</summary>
    public static bool StopSignGreen(GameRuntime rt, Vector2 place)
    {
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Material.Name != "stop-marker" || !r.GameObject.ActiveInHierarchy) continue;
            var p = r.Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), place) > MarkingReach * MarkingReach) continue;
            if (GamePalette.IsActive(r.Material.Color)) return true;
        }
        return false;
    }

    /// <summary>Things standing still in the road within <paramref name="reach"/> of the route: cones, barriers, parked cars.</summary>
    public static List<GameObject> StandingObstacles(GameRuntime rt, IReadOnlyList<Vector2> route, float reach)
    {
        var found = new List<GameObject>();
        foreach (var o in rt.FindGameObjectsWithTag(Constants.tagObstacle))
        {
            // Moving cars keep to their own lanes and yield; only what stands still is driven round.
            if (o.GetComponent<Rigidbody>() is { BodyType: RigidbodyType.Kinematic }) continue;
            var p = o.Transform.Position;
            if (NearRoute(route, new Vector2(p.X, p.Z), reach)) found.Add(o);
        }
        return found;
    }

    private static bool NearRoute(IReadOnlyList<Vector2> route, Vector2 p, float reach)
    {
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var ab = route[i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(p, a + ab * t) <= reach * reach) return true;
        }
        return false;
    }
}
