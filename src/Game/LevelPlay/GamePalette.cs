using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd.Settings;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The colours that carry a meaning during a level: a stop's "counting" state, the parking ring,
/// the guidance arrow and the map's route. The colour-blind-safe set keeps them apart for
/// red-green colour blindness: blue for the state green stood for, orange for the route, yellow
/// where yellow was. No state is told by colour alone: the stop's sign also changes its symbol.
/// </summary>
public sealed record GamePalette(Color Active, Color Idle, Color ArrowBody, Color ArrowTop, Color ArrowRim, Color Route, Color ParkingFill)
{
    public static readonly GamePalette Usual = new(
        Active: VehicleTriggerHandler.MarkerActive, Idle: VehicleTriggerHandler.MarkerIdle,
        ArrowBody: new Color(40, 200, 90), ArrowTop: new Color(170, 255, 190), ArrowRim: new Color(12, 70, 32),
        Route: Minimap.RouteColor, ParkingFill: new Color(80, 230, 120, 240));

    public static readonly GamePalette ColourBlind = new(
        Active: new Color(30, 110, 255), Idle: VehicleTriggerHandler.MarkerIdle,
        ArrowBody: new Color(40, 110, 235), ArrowTop: new Color(175, 205, 255), ArrowRim: new Color(10, 28, 80),
        Route: new Color(255, 140, 20), ParkingFill: new Color(60, 130, 255, 240));

    public static GamePalette For(GameRuntime rt) => AccessibilitySettings.ColourBlindPalette(rt) ? ColourBlind : Usual;

    /// <summary>Whether <paramref name="c"/> is the counting state's colour in either palette.</summary>
    public static bool IsActive(Color c) => c == Usual.Active || c == ColourBlind.Active;
}
