/*
 * Carries a failed load's reason as text, which ToString also returns.
 */
namespace TransitDrive.Sdk.Platform.AdMob;

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}
