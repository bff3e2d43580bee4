/*
 * A yes-or-no flag; an unset value is zero, hence NO.
 */
namespace TransitDrive.Sdk.Analytics;

public enum Status
{
    NO = 0,
    YES = 1,
}
