namespace TransitDrive.Game.Autopilot;

/// <summary>
/// How the autopilot drives: <see cref="Plain"/> as fast as the line allows, <see cref="Careful"/>
/// as a careful person would (a quarter-second reaction time, a limited steering rate, at most
/// 80 % of top speed, full stops at stops and in bays), <see cref="Guided"/> as carefully, but
/// from what the screen shows alone: the map's route, the arrow, the markers and the messages,
/// never the level's data.
/// </summary>
public enum AutopilotStyle { Plain, Careful, Guided }
