namespace TransitDrive.Game.Replays;

/// <summary>A file that is not a replay this game can play; the message is the one line the player is told.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
