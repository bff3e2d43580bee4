using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The driver's seat of a vehicle, in the vehicle's own space: where the driver's eyes are, and the
/// mirrors the cab view shows. Parts the driver looks through (glass, the mirrors' own housings
/// hanging ahead of the windscreen) are hidden while the camera sits here.
/// </summary>
public sealed class DriverCab : Component
{
    private readonly List<MeshRenderer> _hidden = [];
    private bool _seated;

    /// <summary>The driver's eyes, from the vehicle's root.</summary>
    public Vector3 Eye { get; set; }

    public IReadOnlyList<CabMirror> Mirrors { get; set; } = [];

    /// <summary>Whether the camera is in the seat, with the parts in the way hidden.</summary>
    public bool Seated => _seated;

    /// <summary>The eye in the world, as the vehicle stands.</summary>
    public Vector3 EyeInWorld => Transform.TransformPoint(Eye);

    /// <summary>Hides or shows again the parts the driver sees through.</summary>
    public void Seat(bool seated)
    {
        if (seated == _seated) return;
        _seated = seated;
        if (seated)
        {
            _hidden.Clear();
            foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled && InTheWay(r)) _hidden.Add(r);
        }
        foreach (var r in _hidden)
            if (r.IsAlive) r.Enabled = !seated;
        if (!seated) _hidden.Clear();
    }

    private static bool InTheWay(MeshRenderer r)
    {
        var name = r.GameObject.Name;
        // The bus's window pillars and rubber lines cross its inside, where the inside mirror looks back.
        return r.Material.Name == "glass" || name.StartsWith("Mirror", StringComparison.Ordinal)
            || name is "Destination Sign" or "Pillar" or "Window Head" or "Window Sill" or "Stripe";
    }
}
