using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>
/// A parking bay: its centre, the heading the vehicle must face (its reference), its painted size,
/// and how far off that heading the vehicle may be, in degrees either side. The trigger that
/// starts the parking check is a smaller box inside it, <see cref="TriggerOffset"/> ahead of the
/// centre along the heading; 0 for its width or length means the whole bay.
/// </summary>
public sealed record ParkingBayData(float X, float Z, float Heading, float Width, float Length, float Tolerance = 60f,
    float TriggerWidth = 0f, float TriggerLength = 0f, float TriggerOffset = 0f)
{
    [JsonIgnore] public float EffectiveTriggerWidth => TriggerWidth > 0f ? TriggerWidth : Width;
    [JsonIgnore] public float EffectiveTriggerLength => TriggerLength > 0f ? TriggerLength : Length;
}
