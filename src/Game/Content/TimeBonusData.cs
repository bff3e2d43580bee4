/*
 * Holds an X/Z position and an amount of seconds, 25 when omitted.
 */
namespace TransitDrive.Game.Content;

public sealed record TimeBonusData(float X, float Z, int Seconds = 25);
