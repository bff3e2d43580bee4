/*
 * Signature of the handlers run after an enabled analytics configuration is applied.
 */
namespace TransitDrive.Sdk.Analytics;

public delegate void OnPopulateZarnAdsParm();
