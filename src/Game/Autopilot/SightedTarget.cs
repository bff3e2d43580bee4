namespace TransitDrive.Game.Autopilot;

/// <summary>What waits at the end of the map's route, as it looks on screen.</summary>
public enum SightedTarget { None, Stop, Bay, Finish }
