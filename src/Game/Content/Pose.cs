using System.Numerics;
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>A place on the ground and the heading there, degrees clockwise from north (+Z).</summary>
public sealed record Pose(float X, float Z, float Heading = 0f)
{
    [JsonIgnore] public Vector3 Position => new(X, 0f, Z);

    [JsonIgnore] public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathF.PI / 180f);

    [JsonIgnore] public Vector2 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), MathF.Cos(Heading * MathF.PI / 180f));
}
