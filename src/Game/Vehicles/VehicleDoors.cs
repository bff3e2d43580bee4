using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The bus's kerb-side doors: each doorway a pair of glass leaves that push out a little and slide
/// apart along the body, over a dark opening. The stop logic says when they should be open; the
/// doors only move towards that, or shut at once when told to.
/// </summary>
public sealed class VehicleDoors : Behaviour
{
    /// <summary>Seconds a door takes to open or close fully.</summary>
    public const float SwingSeconds = 0.6f;

    /// <summary>How far a leaf stands out of the side while open, and how far it slides along.</summary>
    public const float PushOut = 0.1f;

    private readonly List<(Transform Leaf, Vector3 Closed, Vector3 Open)> _leaves = [];
    private readonly List<Vector3> _doorways = [];
    private bool _wantOpen;

    /// <summary>0 shut .. 1 fully open, the same for every door.</summary>
    public float Openness { get; private set; }

    /// <summary>True while any door shows a gap.</summary>
    public bool AnyOpen => Openness > 0f;

    /// <summary>Each doorway's centre on the ground just outside the kerb side, in the vehicle's own frame.</summary>
    public IReadOnlyList<Vector3> Doorways => _doorways;

    /// <summary>Opens or closes the doors at their own pace.</summary>
    public void Want(bool open) => _wantOpen = open;

    /// <summary>Shuts every door this instant: the vehicle is moving off.</summary>
    public void Shut()
    {
        _wantOpen = false;
        if (Openness <= 0f) return;
        Openness = 0f;
        Pose();
    }

    /// <summary>
    /// A doorway <paramref name="width"/> wide centred at <paramref name="z"/> on the side at
    /// <paramref name="x"/> (its sign says which side), its leaves <paramref name="height"/> tall.
    /// </summary>
    public void AddDoorway(GameRuntime rt, float x, float z, float width, float height, Material glass, Material opening, Material frame)
    {
        var side = MathF.Sign(x);
        var y = 0.45f + height / 2f;
        rt.CreatePrimitive("Doorway", GameObject, PrimitiveType.Box, new Vector3(x + side * 0.025f, y, z),
            new Vector3(0.02f, height, width), opening);
        foreach (var end in new[] { -1f, 1f })
        {
            var leafZ = z + end * width / 4f;
            // Proud of the stripe and the sills, so the opening shows whole once they part.
            var closed = new Vector3(x + side * 0.045f, y, leafZ);
            var leaf = rt.CreatePrimitive("Door Leaf", GameObject, PrimitiveType.Box, closed, new Vector3(0.05f, height, width / 2f - 0.02f), glass);
            // A rubber edge down the middle, where the two leaves meet.
            rt.CreatePrimitive("Door Edge", leaf, PrimitiveType.Box, new Vector3(0.2f, 0f, -end * 0.47f), new Vector3(1.4f, 1f, 0.06f), frame);
            var open = closed + new Vector3(side * PushOut, 0f, end * (width / 2f - 0.08f));
            _leaves.Add((leaf.Transform, closed, open));
        }
        _doorways.Add(new Vector3(x + side * 0.35f, 0f, z));
    }

    protected override void LateUpdate()
    {
        var target = _wantOpen ? 1f : 0f;
        if (Openness == target) return;
        var step = Runtime.Time.DeltaTime / SwingSeconds;
        Openness = _wantOpen ? MathF.Min(1f, Openness + step) : MathF.Max(0f, Openness - step);
        Pose();
    }

    private void Pose()
    {
        // Out first, then along, as a plug door moves.
        var o = Openness;
        var outward = Math.Clamp(o / 0.3f, 0f, 1f);
        var along = Math.Clamp((o - 0.2f) / 0.8f, 0f, 1f);
        foreach (var (leaf, closed, open) in _leaves)
        {
            var d = open - closed;
            leaf.LocalPosition = closed + new Vector3(d.X * outward, 0f, d.Z * along);
        }
    }
}
