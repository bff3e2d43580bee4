using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Content;

/// <summary>Everything <see cref="LevelObjects.Build"/> made for a level.</summary>
public sealed class LevelObjectSet
{
    public required LevelData Level { get; init; }
    public required GameObject Root { get; init; }

    /// <summary>The route's objects (stops, bonuses, obstacles): the level's entry of the mode's paths.</summary>
    public required GameObject Path { get; init; }

    /// <summary>The finish area or the parking bay: the level's entry of the mode's destinations.</summary>
    public required GameObject Destination { get; init; }

    /// <summary>Where the vehicle starts: the level's entry of the mode's start poses.</summary>
    public required Transform StartPose { get; init; }

    public List<PassengerGroupObjects> Groups { get; } = [];
    public List<GameObject> TimeBonuses { get; } = [];
    public List<GameObject> Obstacles { get; } = [];
    public List<GameObject> Shelters { get; } = [];
    public GameObject? FinishTrigger { get; set; }

    /// <summary>The bay's trigger; its parent's first child is <see cref="BayHeadingReference"/>.</summary>
    public GameObject? BayTrigger { get; set; }
    public GameObject? BayHeadingReference { get; set; }
}
