/*
 * Gathers the parts of one built level after they are wired together, and is handed to the replay
 * hooks before the build returns it. It holds references only; the vehicle and the mode object are
 * still inactive at that point.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;
using TransitDrive.Game.World.Traffic;

namespace TransitDrive.Game.Scenes;

/// <summary>What <see cref="GamePlayScene.Build"/> made, for the autopilot, tests and benchmarks.</summary>
public sealed class GamePlayLevel
{
    public required LevelData Data { get; init; }
    public required Town Town { get; init; }
    public required LevelObjectSet Objects { get; init; }
    public required GamePlayManager Manager { get; init; }
    /// <summary>
    /// Its arrays span all levels, but only the current level's index holds scene objects.
    /// </summary>
    public required GameModeParameters Mode { get; init; }
    public required GamePlayScreens Screens { get; init; }
    public required VehicleHud Hud { get; init; }
    public required FollowCamera Camera { get; init; }
    public required GameObject Vehicle { get; init; }
    public required VehicleController Controller { get; init; }
    public required VehicleTriggerHandler Triggers { get; init; }
    /// <summary>
    /// Its group arrays are left unfilled when the level has no passenger groups.
    /// </summary>
    public required PassengersHandler Passengers { get; init; }
    public GameObject? Trailer { get; init; }
    /// <summary>
    /// Null without a session, and also when the session is not enabled.
    /// </summary>
    public AutopilotDriver? Autopilot { get; init; }
    public required VehicleRecovery Recovery { get; init; }
    /// <summary>
    /// Its group sizes repeat the last one: 4, 6 becomes 4, 6, 6.
    /// </summary>
    public required DrivingFeedback Feedback { get; init; }
    public required Minimap Minimap { get; init; }

    /// <summary>This run's recorder and the best run's ghost.</summary>
    public required LevelGhost Ghost { get; init; }

    /// <summary>The town's cars and pedestrians; null in a level without traffic.</summary>
    public TownLife? Life { get; init; }
}
