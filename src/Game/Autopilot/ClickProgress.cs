/*
 * Outcome of one step of a simulated click; Missed is also the answer when no click is under way.
 */
namespace TransitDrive.Game.Autopilot;

public enum ClickProgress { Pressing, Landed, Missed }
