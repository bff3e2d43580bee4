using System.Numerics;
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

[JsonConverter(typeof(JsonStringEnumConverter<VehicleKind>))]
public enum VehicleKind { Bus, Truck, TrailerTruck }

[JsonConverter(typeof(JsonStringEnumConverter<ObstacleKind>))]
public enum ObstacleKind { Cone, Barrier, ParkedCar }

/// <summary>What a step of the route asks of the driver.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ObjectiveKind>))]
public enum ObjectiveKind { Board, Alight, Bonus, Finish, Park }

/// <summary>What the autopilot does on reaching a waypoint.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WaypointMarker>))]
public enum WaypointMarker { None, Board, Alight, Finish, Park }

/// <summary>A place on the ground and the heading there, degrees clockwise from north (+Z).</summary>
public sealed record Pose(float X, float Z, float Heading = 0f)
{
    [JsonIgnore] public Vector3 Position => new(X, 0f, Z);

    [JsonIgnore] public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathF.PI / 180f);

    [JsonIgnore] public Vector2 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), MathF.Cos(Heading * MathF.PI / 180f));
}

/// <summary>The vehicle of a level; a truck shows one load (see the truck's load variants: 1 crates, 2 tank, 3 logs).</summary>
public sealed record VehicleSpec(VehicleKind Kind, int LoadVariant = 0);

/// <summary>
/// One group of passengers: they wait at <see cref="Stop"/> (the bay on the road where the vehicle
/// halts, heading along the kerb) and get off at <see cref="DropOff"/>.
/// </summary>
public sealed record PassengerGroupData(Pose Stop, int Passengers, Pose DropOff);

public sealed record TimeBonusData(float X, float Z, int Seconds = 25);

public sealed record ObstacleData(ObstacleKind Kind, float X, float Z, float Heading = 0f);

/// <summary>The finish: a box on the ground, <see cref="Width"/> across the heading and <see cref="Length"/> along it.</summary>
public sealed record FinishAreaData(float X, float Z, float Heading, float Width, float Length);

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

/// <summary>A step of the route: which objective, and its index in the level's list of that kind.</summary>
public sealed record RouteStep(ObjectiveKind Kind, int Index = 0);

/// <summary>
/// A point of the autopilot's line: the speed to hold when passing it (m/s), how long to wait
/// there stopped, and what the stop is for.
/// </summary>
public sealed record Waypoint(float X, float Z, float Speed, float Wait = 0f, WaypointMarker Marker = WaypointMarker.None)
{
    [JsonIgnore] public Vector2 Point => new(X, Z);
}

/// <summary>
/// One level as shipped in Content/Levels/levelNN.json: everything the gameplay scene needs to
/// set the level up, and the line an autopilot can follow to complete it.
/// </summary>
public sealed record LevelData
{
    /// <summary>1 to 15.</summary>
    public required int Number { get; init; }

    public required string Name { get; init; }

    /// <summary>Time limit in whole seconds.</summary>
    public required int TimeLimit { get; init; }

    /// <summary>Shown on the objective screen before the level starts.</summary>
    public required string Objective { get; init; }

    public required VehicleSpec Vehicle { get; init; }
    public required Pose Start { get; init; }
    public IReadOnlyList<PassengerGroupData> PassengerGroups { get; init; } = [];
    public IReadOnlyList<TimeBonusData> TimeBonuses { get; init; } = [];
    public IReadOnlyList<ObstacleData> Obstacles { get; init; } = [];

    /// <summary>Exactly one of <see cref="Finish"/> and <see cref="Parking"/> ends the level.</summary>
    public FinishAreaData? Finish { get; init; }

    public ParkingBayData? Parking { get; init; }

    /// <summary>The objectives in the order a driver meets them.</summary>
    public IReadOnlyList<RouteStep> Route { get; init; } = [];

    public IReadOnlyList<Waypoint> Waypoints { get; init; } = [];

    /// <summary>Cars on the roads and people on the pavements; off for a level played in an empty town.</summary>
    public bool Traffic { get; init; } = true;

    /// <summary>0-based, as the gameplay state counts levels.</summary>
    [JsonIgnore] public int Index => Number - 1;

    /// <summary>Length of the autopilot's line in metres.</summary>
    [JsonIgnore]
    public float RouteLength
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < Waypoints.Count; i++) sum += Vector2.Distance(Waypoints[i - 1].Point, Waypoints[i].Point);
            return sum;
        }
    }

    /// <summary>Seconds the autopilot spends standing at its waypoints.</summary>
    [JsonIgnore]
    public float WaitTime
    {
        get
        {
            var sum = 0f;
            foreach (var w in Waypoints) sum += w.Wait;
            return sum;
        }
    }
}
