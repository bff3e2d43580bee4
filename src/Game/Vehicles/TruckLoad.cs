using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// What a truck carries: one prebuilt group of shapes per load variant, of which one is shown,
/// and the mass it adds to the truck.
/// </summary>
public sealed class TruckLoad : Component
{
    public const int Empty = 0;
    public const int Crates = 1;
    public const int Tank = 2;
    public const int Logs = 3;

    private readonly List<(GameObject Group, float Mass)> _variants = [];
    private int _variant = -1;

    /// <summary>The truck's mass with nothing on the bed.</summary>
    public float EmptyMass { get; set; } = 8000f;

    public int LoadVariant => _variant;
    public int VariantCount => _variants.Count;

    /// <summary>The shapes of the load being carried, or null when empty.</summary>
    public GameObject? ShownLoad => _variant >= 0 && _variant < _variants.Count ? _variants[_variant].Group : null;

    internal void AddVariant(GameObject group, float mass)
    {
        group.SetActive(false);
        _variants.Add((group, mass));
    }

    /// <summary>Shows variant <paramref name="variant"/> (wrapped into range) and sets the truck's mass for it.</summary>
    public void SetLoadVariant(int variant)
    {
        if (_variants.Count == 0) return;
        variant = ((variant % _variants.Count) + _variants.Count) % _variants.Count;
        _variant = variant;
        for (var i = 0; i < _variants.Count; i++) _variants[i].Group.SetActive(i == variant);
        var controller = GetComponent<VehicleController>();
        if (controller is not null) controller.Mass = EmptyMass + _variants[variant].Mass;
    }
}
