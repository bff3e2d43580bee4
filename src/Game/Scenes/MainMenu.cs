/*
 * Carries the built canvas, the scripts that run it and the free drive screen from
 * MainMenuScene.Build back to its caller. Each property is required and init-only, so an instance
 * is complete once made and its references stay fixed.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.FrontEnd.Shop;

namespace TransitDrive.Game.Scenes;

/// <summary>What <see cref="MainMenuScene.Build"/> made, for tests.</summary>
public sealed class MainMenu
{
    public required GameObject Canvas { get; init; }
    public required MenusManager Manager { get; init; }
    public required LevelSelectionScript LevelSelection { get; init; }
    public required SettingsScript Settings { get; init; }
    public required RUMGController RateAndMoreGames { get; init; }
    public required ShopScreens Shop { get; init; }
    public required FrontEnd.ControlsSetup.ControlsPageScript ControlsPage { get; init; }

    /// <summary>The free drive's chooser of vehicles.</summary>
    public required GameObject FreeDrive { get; init; }
}
