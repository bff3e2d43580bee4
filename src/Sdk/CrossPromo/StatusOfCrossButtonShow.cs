/*
 * Two-state flag in which an unset field reads as NO.
 */
namespace TransitDrive.Sdk.CrossPromo;

public enum StatusOfCrossButtonShow
{
    NO = 0,
    YES = 1,
}
