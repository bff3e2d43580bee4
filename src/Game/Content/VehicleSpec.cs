namespace TransitDrive.Game.Content;

/// <summary>The vehicle of a level; a truck shows one load (see the truck's load variants: 1 crates, 2 tank, 3 logs).</summary>
public sealed record VehicleSpec(VehicleKind Kind, int LoadVariant = 0);
