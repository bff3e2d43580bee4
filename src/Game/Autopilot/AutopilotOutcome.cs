/*
 * Tells how a level attempt ended; Complete wins if both end screens show.
 */
namespace TransitDrive.Game.Autopilot;

public enum AutopilotOutcome { Complete, Failed }
