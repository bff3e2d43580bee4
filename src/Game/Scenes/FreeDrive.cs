/*
 * Gathers the objects the free-driving build has already wired to each other, so a caller can
 * reach them without searching the scene; it holds references only, set once as the build returns.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.FreeDrive;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;
using TransitDrive.Game.World.Traffic;

namespace TransitDrive.Game.Scenes;

/// <summary>What <see cref="FreeDriveScene.Build"/> made, for tests.</summary>
public sealed class FreeDrive
{
    public required LevelData Data { get; init; }
    public required Town Town { get; init; }
    public required LevelObjectSet Objects { get; init; }
    public required VehicleHud Hud { get; init; }
    public required FollowCamera Camera { get; init; }
    /// <summary>
    /// Controller, Triggers and Stops are components on this object.
    /// </summary>
    public required GameObject Vehicle { get; init; }
    /// <summary>
    /// Null unless the chosen kind is a trailer truck.
    /// </summary>
    public GameObject? Trailer { get; init; }
    public required VehicleController Controller { get; init; }
    public required VehicleTriggerHandler Triggers { get; init; }
    public required FreeDriveStops Stops { get; init; }
    public required Minimap Minimap { get; init; }
    public required TownLife Life { get; init; }
    public required FreeDriveScreens Screens { get; init; }
    /// <summary>
    /// Null when the build was given no session.
    /// </summary>
    public FreeDrivePilot? Pilot { get; init; }
}
