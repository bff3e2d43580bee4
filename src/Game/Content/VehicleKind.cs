/*
 * Lists the vehicle kinds; JSON uses their names, so renames break data.
 */
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

[JsonConverter(typeof(JsonStringEnumConverter<VehicleKind>))]
public enum VehicleKind { Bus, Truck, TrailerTruck }
