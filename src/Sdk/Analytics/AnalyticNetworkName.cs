/*
 * Numbers the analytics networks, with a separate value for no network.
 */
namespace TransitDrive.Sdk.Analytics;

public enum AnalyticNetworkName
{
    /// <summary>
    /// Kept at -1, so an unset variable of this type, being 0, reads as Flurry; assign NONE
    /// explicitly.
    /// </summary>
    NONE = -1,
    Flurry = 0,
}
