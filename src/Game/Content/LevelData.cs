using System.Numerics;
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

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
