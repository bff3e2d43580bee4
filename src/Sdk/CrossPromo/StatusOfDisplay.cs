/*
 * Two-state flag in which an unset field reads as OFF.
 */
namespace TransitDrive.Sdk.CrossPromo;

public enum StatusOfDisplay
{
    OFF = 0,
    ON = 1,
}
