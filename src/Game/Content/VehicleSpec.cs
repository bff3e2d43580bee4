using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

[JsonConverter(typeof(JsonStringEnumConverter<VehicleKind>))]
public enum VehicleKind { Bus, Truck, TrailerTruck }

/// <summary>The vehicle of a level; a truck shows one load (see the truck's load variants: 1 crates, 2 tank, 3 logs).</summary>
public sealed record VehicleSpec(VehicleKind Kind, int LoadVariant = 0);
